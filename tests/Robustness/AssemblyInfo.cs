// The trials that play the game in this process share its process-wide state (static fields, as
// a running game has them), and the heap the scene-load trial measures, so they sit in one
// collection and run one at a time (the level mutations with them, for the heap); the kills,
// whose games are child processes, run beside them.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Vireo.Robustness;

/// <summary>The trials that run the game, or fill the heap, inside this test process.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGame
{
    public const string Name = "the game in this process";
}
