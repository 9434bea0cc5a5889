// The trials that play the game in this process share its process-wide state (static fields, as
// a running game has them), so they sit in one collection and run one at a time (the level
// mutations with them); the kills, whose games are child processes, run beside them. The
// scene-load trial, which measures the process's heap, runs alone after all of them.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Vireo.Robustness;

/// <summary>The trials that run the game, or fill the heap, inside this test process.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "the game in this process";
}

/// <summary>
/// The trial that measures the process's heap: it runs alone, after the others, since the heap is
/// the whole process's and a trial beside it (a kill's output read in, a game of its own) grows it
/// too — enough, over a short trial, to read as a leak.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HeapAlone
{
    public const string Name = "the heap measured alone";
}
