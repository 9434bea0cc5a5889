/*
 * Turns the elements of a parsed level file into checked strings, numbers, vectors and poses for
 * the readers in the rest of LevelFile. Parse and ParseOwn each make one Context per text and hand
 * it down, so that each message can begin with the same file and level while the caller supplies
 * the field's path. Required readers throw when a field is absent, optional ones return a
 * fallback, and both refuse a value of the wrong type. An element must be known to be an object
 * before its fields are looked up, which is why ExpectObject or RequiredObject comes first.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Vireo.Engine.Core;
using Vireo.Engine.Persistence;
using Vireo.Engine.Ui;
using Vireo.Game.State;

namespace Vireo.Game.Level;

// Reading a level file's JSON with the file, the level and the field at hand for every message.
public static partial class LevelFile
{
    /// <summary>Where the reading is: file and level, for the messages.</summary>
    private sealed class Context
    {
        public Context(string file, string level)
        {
            File = file;
            Level = level;
        }

        public string File { get; }
        public string Level { get; }

        /// <summary>
        /// Builds the exception without throwing it. Callers write "throw Fault(…)", so the
        /// compiler sees that the path ends there and the call also fits inside an expression.
        /// </summary>
        public SceneBuildException Fault(string field, string problem) => new($"{File}: {Level}: {field}: {problem}");

        public void ExpectObject(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw Fault(field, "must be an object { … }");
            }
        }

        /// <summary>Refuses a name given twice in one object, anywhere in <paramref name="e"/>.</summary>
        public void NoDuplicateNames(JsonElement e, string field)
        {
            // Walks objects and arrays recursively and ends at plain values, extending the path as
            // it goes: a second "yaw" in the third part is reported as "parts[2].yaw".
            if (e.ValueKind == JsonValueKind.Object)
            {
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var p in e.EnumerateObject())
                {
                    // The root is passed as an empty path, so its own fields get no leading dot.
                    var where = field.Length == 0 ? p.Name : field + "." + p.Name;
                    if (!names.Add(p.Name))
                    {
                        throw Fault(where, "is given twice; give each field once");
                    }
                    NoDuplicateNames(p.Value, where);
                }
            }
            else if (e.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    NoDuplicateNames(item, $"{field}[{i++}]");
                }
            }
        }

        /// <summary>
        /// Expects an object, as EnumerateObject throws InvalidOperationException on other kinds.
        /// Names are compared exactly, so "Width" is refused where "width" is allowed.
        /// </summary>
        public void AllowOnly(JsonElement e, string field, params string[] names)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (Array.IndexOf(names, p.Name) < 0)
                {
                    var where = field.Length == 0 ? p.Name : field + "." + p.Name;
                    throw Fault(where, $"is not a field here (fields: {string.Join(", ", names.Where(n => n.Length > 0))})");
                }
            }
        }

        public JsonElement RequiredObject(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(name, "is missing");
            }
            ExpectObject(v, name);
            return v;
        }

        /// <summary>
        /// The lookup uses name, the message uses field. Nested callers pass the full path, such as
        /// "parts[3].kind"; root fields leave it out.
        /// </summary>
        public string RequiredString(JsonElement e, string name, string? field = null)
        {
            field ??= name;
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(field, "is missing");
            }
            return StringOf(v, field);
        }

        public string StringOf(JsonElement v, string field) =>
            v.ValueKind == JsonValueKind.String ? v.GetString()! : throw Fault(field, "must be a text in double quotes");

        public int RequiredInt(JsonElement e, string name)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(name, "is missing");
            }
            // TryGetInt32 refuses fractions, exponents and values beyond 32 bits, so 8 passes but
            // 8.0 does not.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
            {
                throw Fault(name, "must be a whole number");
            }
            return i;
        }

        public float OptionalFloat(JsonElement e, string name, string field, float fallback)
        {
            // The fallback covers only an absent field; an explicit null goes on to FloatOf and is
            // refused.
            if (!e.TryGetProperty(name, out var v))
            {
                return fallback;
            }
            return FloatOf(v, field);
        }

        private float FloatOf(JsonElement v, string field)
        {
            // The kind is tested first because TryGetDouble throws on an element that is not a
            // number. The limit applies to both signs, and -10000 and 10000 themselves pass.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || Math.Abs(d) > 10000)
            {
                throw Fault(field, "must be a number (metres or degrees, at most 10000)");
            }
            return (float)d;
        }

        public Vector3 Vector(JsonElement e, string name, string field)
        {
            if (!e.TryGetProperty(name, out var v))
            {
                throw Fault(field, "is missing");
            }
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 3)
            {
                throw Fault(field, "must be three numbers [x, y, z] in metres");
            }
            return new Vector3(FloatOf(v[0], field + "[0]"), FloatOf(v[1], field + "[1]"), FloatOf(v[2], field + "[2]"));
        }

        public LevelPose Pose(JsonElement e, string field)
        {
            // A bay has more fields than a pose, so ReadBay checks its names itself; only the
            // start is checked here.
            if (field == "start")
            {
                AllowOnly(e, field, "at", "yaw");
            }
            return new LevelPose(Vector(e, "at", field + ".at"), OptionalFloat(e, "yaw", field + ".yaw", 0f));
        }
    }
}
