namespace Zandrel.Tests;

/// <summary>The game keeps a few statics (the game state, the live-instance slots, the equation lists); tests that run the game share them and run one at a time.</summary>
[CollectionDefinition("Engine statics", DisableParallelization = true)]
public sealed class EngineStaticsCollection;
