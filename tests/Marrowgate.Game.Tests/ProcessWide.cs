namespace Marrowgate.Game.Tests;

/// <summary>
/// Tests that swap the process's console writers run one at a time, apart from every other test:
/// the engines' own state is theirs, but the console is the process's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide console";
}
