namespace Quillby.Platform.Tests;

/// <summary>Tests that boot a host or touch class-level state run one after another.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;
