using System.Numerics;
using Raylib_cs;
using Vireo.Engine.Ui;
using Vireo.Engine.Core;

namespace Vireo.Desktop.Rendering;

/// <summary>Builds GPU meshes: single shapes (white, for drawing one by one) and merged world-space batches.</summary>
internal static unsafe class MeshUpload
{
    /// <summary>Vertices per merged mesh: raylib's index buffer is 16-bit.</summary>
    public const int MaxVertices = 65000;

    /// <summary>A shape's own mesh: white vertices, no glow or shine (the draw call passes them).</summary>
    public static Mesh Single(Geometry g) => Single(g, new Builder());

    /// <summary>As <see cref="Single(Geometry)"/>, with a builder the caller keeps (its room reused: a shape first drawn on its own mid-drive allocates nothing).</summary>
    public static Mesh Single(Geometry g, Builder builder)
    {
        builder.Add(g, Matrix4x4.Identity, Rgba.White, 0, 0, null);
        return builder.FinishOne();
    }

    /// <summary>A merged mesh and the world box its vertices lie in.</summary>
    public readonly record struct Bounded(Mesh Mesh, Vector3 Min, Vector3 Max);

    /// <summary>
    /// Collects shapes transformed to world space and cuts them into meshes of at most
    /// <see cref="MaxVertices"/>, each with its bounds. A depth-only builder keeps positions alone
    /// (what the sun's shadow pass reads).
    /// </summary>
    public sealed class Builder(bool depthOnly = false, int reserve = 0)
    {
        private readonly List<Bounded> done = new(reserve > 0 ? 4 : 0);
        private Vector3 min = new(float.MaxValue);
        private Vector3 max = new(float.MinValue);
        // Room for reserve vertices taken up front (a builder kept from build to build then
        // grows only for a bigger mesh than it has made before); indices about 1.5 a vertex.
        private readonly List<float> positions = new(reserve * 3);
        private readonly List<float> normals = new(depthOnly ? 0 : reserve * 3);
        private readonly List<float> uvs = new(depthOnly ? 0 : reserve * 2);
        private readonly List<float> extras = new(depthOnly ? 0 : reserve * 2);
        private readonly List<byte> colors = new(depthOnly ? 0 : reserve * 4);
        private readonly List<ushort> indices = new(reserve * 3 / 2);
        private int vertexCount;

        /// <summary>Adds a shape; <paramref name="uvPerMetre"/> non-null bakes box-mapped world texture coordinates.</summary>
        public void Add(Geometry g, Matrix4x4 world, Rgba color, float glow, float shine, float? uvPerMetre)
        {
            if (vertexCount + g.VertexCount > MaxVertices)
            {
                Flush();
            }
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var start = vertexCount;
            for (var i = 0; i < g.VertexCount; i++)
            {
                var p = Vector3.Transform(g.Positions[i], world);
                var n = Vector3.TransformNormal(g.Normals[i], normalMatrix);
                n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : MathUtil.Up;
                positions.Add(p.X);
                positions.Add(p.Y);
                positions.Add(p.Z);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                if (depthOnly)
                {
                    continue;
                }
                normals.Add(n.X);
                normals.Add(n.Y);
                normals.Add(n.Z);
                Vector2 uv;
                if (uvPerMetre is { } k)
                {
                    var a = Vector3.Abs(n);
                    uv = a.Y >= a.X && a.Y >= a.Z ? new Vector2(p.X, p.Z) : a.X >= a.Z ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
                    uv *= k;
                }
                else
                {
                    uv = Vector2.Zero;
                }
                uvs.Add(uv.X);
                uvs.Add(uv.Y);
                extras.Add(glow);
                extras.Add(shine);
                colors.Add(color.R);
                colors.Add(color.G);
                colors.Add(color.B);
                colors.Add(color.A);
            }
            foreach (var idx in g.Indices)
            {
                indices.Add((ushort)(start + idx));
            }
            vertexCount += g.VertexCount;
        }

        public int VertexCount => done.Sum(b => b.Mesh.VertexCount) + vertexCount;

        public List<Mesh> Finish() => FinishBounded().Select(b => b.Mesh).ToList();

        public List<Bounded> FinishBounded()
        {
            Flush();
            return done;
        }

        /// <summary>Uploads what was added as one mesh and empties the builder for the next (a shape of its own fits a mesh).</summary>
        public Mesh FinishOne()
        {
            Flush();
            var mesh = done[0];
            done.Clear();
            return mesh.Mesh;
        }

        /// <summary>Uploads what is left and moves every mesh made into <paramref name="into"/>: the builder is empty again, for the next build, its room kept.</summary>
        public void FinishInto(List<Bounded> into)
        {
            Flush();
            into.AddRange(done);
            done.Clear();
        }

        private void Flush()
        {
            if (vertexCount == 0)
            {
                return;
            }
            var mesh = new Mesh { VertexCount = vertexCount, TriangleCount = indices.Count / 3 };
            mesh.AllocVertices();
            mesh.AllocIndices();
            Copy(positions, mesh.Vertices);
            if (!depthOnly)
            {
                mesh.AllocNormals();
                mesh.AllocTexCoords();
                mesh.AllocTexCoords2();
                mesh.AllocColors();
                Copy(normals, mesh.Normals);
                Copy(uvs, mesh.TexCoords);
                Copy(extras, mesh.TexCoords2);
                for (var i = 0; i < colors.Count; i++)
                {
                    mesh.Colors[i] = colors[i];
                }
            }
            for (var i = 0; i < indices.Count; i++)
            {
                mesh.Indices[i] = indices[i];
            }
            Raylib.UploadMesh(ref mesh, false);
            done.Add(new Bounded(mesh, min, max));
            min = new Vector3(float.MaxValue);
            max = new Vector3(float.MinValue);
            positions.Clear();
            normals.Clear();
            uvs.Clear();
            extras.Clear();
            colors.Clear();
            indices.Clear();
            vertexCount = 0;
        }

        private static void Copy(List<float> from, float* to)
        {
            for (var i = 0; i < from.Count; i++)
            {
                to[i] = from[i];
            }
        }
    }
}
