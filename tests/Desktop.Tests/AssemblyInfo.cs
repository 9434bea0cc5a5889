// The window tests share one virtual display, and the game keeps process-wide state (static
// fields, as a running game has them) that every game run inside this process shares — the window
// tests lay out the menus in this process too. So the window tests and the tests that run the game
// in this process sit in one collection and run one at a time; everything else (the games started
// as child processes, the window's own parts, the sounds) runs beside them.
[assembly: CollectionBehavior(DisableTestParallelization = false)]

namespace Vireo.Desktop.Tests;

/// <summary>The tests that run the game inside this test process: with the window tests, one at a time.</summary>
public static class InProcessGame
{
    public const string Name = Window.WindowCollection.Name;
}
