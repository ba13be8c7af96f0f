namespace Dashling.Game.Tests;

/// <summary>
/// Tests that change something of the whole process (the web client's handler, clock and resolver, the loaded
/// fonts) or count the bytes a frame allocates (the count is disturbed while other tests fill the heap)
/// run here, on their own, after the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "process-wide";
}

/// <summary>Tests that open the game's window on the display run here, one after another, beside the other tests.</summary>
[CollectionDefinition(Name)]
public sealed class DisplayCollection
{
    public const string Name = "display";
}
