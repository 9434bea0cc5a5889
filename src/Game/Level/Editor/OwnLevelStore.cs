using System.Globalization;
using Vireo.Engine.Core;
using Vireo.Engine.Persistence;
using Vireo.Game.Files;

namespace Vireo.Game.Level.Editor;

/// <summary>One file of the player's levels folder: read and checked, or its error.</summary>
public sealed record OwnLevelEntry(string Path, string Name, LevelLayout? Layout, OwnLevelMeta? Meta, string? Error)
{
    /// <summary>The level reads and its proof is for this very level.</summary>
    public bool Proven => Layout != null && Meta != null && OwnLevelFile.IsProven(Layout, Meta);

    /// <summary>The name to show: the file's own name field, else the file's name.</summary>
    public string Title => Meta?.Name ?? Name;
}

/// <summary>
/// The player's own levels: JSON files in <c>levels/</c> beside the save, one a level, named
/// NAME.json. Files the player puts there by hand are read by the same checks and listed with
/// their error when they fail; export copies one into <c>exports/</c> beside it.
/// </summary>
public sealed class OwnLevelStore
{
    public const string FolderName = "levels";
    public const string ExportFolderName = "exports";
    public const string Extension = ".json";

    public OwnLevelStore(string folder, string exportFolder)
    {
        Folder = Path.GetFullPath(folder);
        ExportFolder = Path.GetFullPath(exportFolder);
    }

    public string Folder { get; }

    public string ExportFolder { get; }

    /// <summary>The store beside the runtime's save (the working folder when it has no save location).</summary>
    public static OwnLevelStore For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var beside = runtime.Services.Get<PreferenceLocation>()?.Folder ?? Directory.GetCurrentDirectory();
        return new OwnLevelStore(Path.Combine(beside, FolderName), Path.Combine(beside, ExportFolderName));
    }

    public string PathOf(string name) => Path.Combine(Folder, name + Extension);

    public bool Exists(string name) => File.Exists(PathOf(name));

    /// <summary>Every level file, by file name; a damaged one with its error.</summary>
    public List<OwnLevelEntry> List() => FileExchange.ReadAll(Folder, Extension).Select(Entry).ToList();

    public static OwnLevelEntry Read(string path) => Entry(FileExchange.Read(path));

    private static OwnLevelEntry Entry(ExchangeFile f)
    {
        if (f.Text == null)
        {
            return new OwnLevelEntry(f.Path, f.Name, null, null, $"{Path.GetFileName(f.Path)}: {f.Error}");
        }
        try
        {
            var (layout, meta) = LevelFile.ParseOwn(Path.GetFileName(f.Path), f.Text);
            return new OwnLevelEntry(f.Path, f.Name, layout, meta, null);
        }
        catch (SceneBuildException e)
        {
            return new OwnLevelEntry(f.Path, f.Name, null, null, e.Message);
        }
    }

    /// <summary>Writes the level under <paramref name="name"/> whole or not at all; returns the file's full path. Throws what the disk throws.</summary>
    public string Save(string name, LevelLayout layout, OwnLevelMeta meta)
    {
        if (OwnLevelMeta.NameProblem(name) is { } bad)
        {
            throw new ArgumentException("the name " + bad, nameof(name));
        }
        var path = PathOf(name);
        FileExchange.WriteWhole(path, OwnLevelFile.Write(layout, meta));
        return path;
    }

    public void Delete(string name) => File.Delete(PathOf(name));

    /// <summary>Copies the level's file into the export folder; returns where it went.</summary>
    public string Export(string name) => FileExchange.Export(PathOf(name), ExportFolder);

    // ---- a level's best result, kept in the save ----

    public static string BestStarsKey(string name) => "OwnBestStars-" + name;

    public static string BestTimeKey(string name) => "OwnBestTime-" + name;

    /// <summary>"proven: Scout 31 s, Bison 44 s · made 2025-05-01", or "not proven" when the proof is missing or was for another level.</summary>
    public static string DetailText(OwnLevelEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var c = CultureInfo.InvariantCulture;
        var proof = entry.Proven
            ? "proven: " + string.Join(", ", entry.Meta!.Drives.Select(d => string.Create(c, $"{d.Jeep} {d.Seconds:0} s")))
            : "not proven";
        return entry.Meta?.Created is { } made ? proof + " · made " + made.UtcDateTime.ToString("yyyy-MM-dd", c) : proof;
    }

    /// <summary>"best 0:42 · 2 stars", or "not yet parked".</summary>
    public static string BestText(Preferences prefs, string name)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var stars = prefs.GetInt(BestStarsKey(name));
        if (stars <= 0)
        {
            return "not parked yet";
        }
        var t = (int)MathF.Floor(prefs.GetFloat(BestTimeKey(name)));
        return string.Create(CultureInfo.InvariantCulture, $"best {t / 60}:{t % 60:00} · {stars} star{(stars == 1 ? "" : "s")}");
    }
}
