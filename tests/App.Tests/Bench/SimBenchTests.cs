/*
 * Checks that SimBench.Measure puts back the static DrivingRecord.IncidentLog when a run throws. A
 * scene registered as MainMenu holds a behaviour that throws in its frame call, and the hook is
 * then compared by reference.
 */
using Coachline.App.Bench;
using Coachline.Game.Traffic;

namespace Coachline.App.Tests.Bench;

[Collection(WholeGameCollection.Name)]
public class SimBenchTests
{
    private sealed class Breaks : Behaviour
    {
        public override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_run_that_throws_hands_the_incident_hook_back_as_it_found_it()
    {
        bool echo = Log.EchoToConsole;
        var before = DrivingRecord.IncidentLog;
        // A delegate of the test's own, so that Assert.Same can tell a restored hook from one
        // merely cleared to null.
        Action<string> theirs = _ => { };
        DrivingRecord.IncidentLog = theirs;
        try
        {
            using var runtime = new Runtime(PreferenceStore.CreateInMemory()) { RethrowExceptions = true };
            runtime.Scenes.Register("MainMenu", s => s.Create("Broken").Attach<Breaks>());
            var incidents = new StringWriter();
            var e = Assert.Throws<InvalidOperationException>(() => SimBench.Measure(runtime, 1, incidents));
            Assert.Equal("broken on purpose", e.Message);
            Assert.Same(theirs, DrivingRecord.IncidentLog);
        }
        finally
        {
            DrivingRecord.IncidentLog = before;
            Log.EchoToConsole = echo;
        }
    }
}
