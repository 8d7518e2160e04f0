namespace Quillby.Game.Tests;

/// <summary>Tests that boot a host or touch the game's class-level state run one after another.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
