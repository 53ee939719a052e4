/*
 * Pins down how ScriptParser turns text into commands. One test reads a valid script and checks
 * its verbs, line numbers and a quoted argument; the other feeds in bad scripts and checks which
 * line the exception names. No runtime is involved, so nothing is executed.
 */
namespace Coachline.App.Tests.Scripting;

public class ScriptParserTests
{
    [Fact]
    public void Parses_commands_comments_and_quotes()
    {
        var cmds = ScriptParser.Parse("# a job\nscene GamePlay\n\n  wait 1.5  # let it settle\nclick \"Engine Sound Idle AudioSource\"\nexpect-text CityName London\nexpect-log true0\n");
        Assert.Equal(new[] { "scene", "wait", "click", "expect-text", "expect-log" }, cmds.Select(c => c.Verb));
        Assert.Equal(new[] { 2, 4, 5, 6, 7 }, cmds.Select(c => c.Line));
        Assert.Equal("Engine Sound Idle AudioSource", cmds[2].Args[0]);
    }

    [Theory]
    [InlineData("jump 3", 1)]
    [InlineData("wait", 1)]
    [InlineData("wait soon", 1)]
    [InlineData("frames 1.5", 1)]
    [InlineData("scene MainMenu\nuntil X visible", 2)]
    [InlineData("hold Hyperspace 2", 1)]
    [InlineData("setpref TotalCoins lots", 1)]
    [InlineData("setpref TotalCoins 99999999999", 1)]
    [InlineData("expect-active X maybe", 1)]
    [InlineData("# fine\nclick \"unclosed", 2)]
    [InlineData("log extra", 1)]
    [InlineData("press up left", 1)]
    [InlineData("release Hyperspace", 1)]
    [InlineData("slide Volume 1.5", 1)]
    [InlineData("slide Volume loud", 1)]
    [InlineData("until-log paid once", 1)]
    [InlineData("until-log \"paid once\" -1", 1)]
    [InlineData("list all", 1)]
    [InlineData("look 10", 1)]
    [InlineData("look left 3", 1)]
    public void Names_the_first_line_that_does_not_parse(string script, int line)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
    }
}
