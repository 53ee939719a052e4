namespace Coachline.Game.Tests.TestSupport;

/// <summary>
/// Tests that create a runtime or touch the run state join this collection: the running runtime
/// and the run state are process-wide, so these tests run one at a time and never beside others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunStateCollection
{
    public const string Name = "RunState";
}
