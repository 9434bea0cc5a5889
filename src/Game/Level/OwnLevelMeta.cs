namespace Vireo.Game.Level;

/// <summary>One drive of a level's proof: the jeep (its showroom name, "Scout") and the game seconds it took to park.</summary>
public readonly record struct ProofDrive(string Jeep, float Seconds);

/// <summary>
/// What a player's own level file says about itself besides the level: its name, when it was
/// made, and the autopilot's proof that it parks (the drives, and the hash of the level they
/// drove, so a level changed by hand afterwards is no longer taken as proven).
/// </summary>
public sealed record OwnLevelMeta(string? Name, DateTimeOffset? Created, IReadOnlyList<ProofDrive> Drives, string? Hash)
{
    public static readonly OwnLevelMeta None = new(null, null, Array.Empty<ProofDrive>(), null);

    /// <summary>Longest name, characters.</summary>
    public const int MaxNameLength = 40;

    /// <summary>Why <paramref name="name"/> cannot name a level (null when it can): letters, digits, '-' and '_', 1 to 40 of them.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "is empty; a name is letters, digits, '-' and '_'";
        }
        if (name.Length > MaxNameLength)
        {
            return $"is {name.Length} characters long; a name has at most {MaxNameLength}";
        }
        foreach (var c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_'))
            {
                return $"\"{name}\" holds '{c}'; a name is letters, digits, '-' and '_'";
            }
        }
        return null;
    }
}
