namespace Dashling.Game.Tests;

/// <summary>
/// Tests that share something of the whole process (the display, the web client's clock and resolver, the
/// loaded fonts) run here, one at a time and apart from the others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialCollection
{
    public const string Name = "process-wide";
}
