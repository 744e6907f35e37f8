namespace Marrowgate.Platform.Tests;

/// <summary>
/// Tests that change the process's environment variables run one at a time, apart from every other test:
/// the engines' own state is theirs, but the environment is the process's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide environment";
}
