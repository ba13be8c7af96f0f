namespace Dashling.Game.Tests;

/// <summary>
/// Tests that open the game's window on the display (their marks are timed in real time), change something of
/// the whole process (the web client's handler, clock and resolver, the loaded fonts) or count the bytes a frame
/// allocates (the count is disturbed while other tests fill the heap) run here, on their own, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "process-wide";
}
