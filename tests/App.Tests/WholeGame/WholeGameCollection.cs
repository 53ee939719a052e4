namespace Coachline.App.Tests.WholeGame;

/// <summary>
/// Tests that run the game share process-wide state (the running runtime, the run state, the
/// player vehicle, the ad manager's instance), so they run one at a time and apart from the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGameCollection
{
    public const string Name = "WholeGame";
}
