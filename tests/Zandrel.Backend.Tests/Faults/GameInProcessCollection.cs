namespace Zandrel.Backend.Tests.Faults;

/// <summary>The game keeps a few statics (its state, the live-instance slots, the equation lists): tests that run it here run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameInProcessCollection
{
    public const string Name = "Game in process";
}
