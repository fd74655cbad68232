namespace Busline.Game.Tests;

/// <summary>
/// Tests that run the scripts, whose static fields (the running manager, the bus, the timer...) one process
/// shares: they run one at a time, each from a freshly loaded scene, and never beside another test.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScriptStatics
{
    public const string Name = "scripts' static fields";
}
