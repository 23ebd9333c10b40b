/*
 * Feeds the real game scripts and launch options at and beyond their limits, and reads the exit
 * status and the two output streams. Wrong input must give status 2 with a single line on standard
 * error, while a failed expectation gives status 1 and is reported on standard output. Each run
 * gets its own GameProcess, so no stored value carries over between cases.
 */
namespace Cabline.Tests.Automation;

/// <summary>
/// Bad script arguments and bad launch options end the real game with exit status 2 and one line
/// that names the problem (and the script line), never a stack trace; the bounds themselves are taken.
/// </summary>
public sealed class ScriptArgumentTests
{
    /// <summary>
    /// Durations are limited by the frame count they turn into: 2147483647 frames at 60 a second is
    /// about 35791394.116 seconds. 35791395 would need 2147483700 frames and is refused. Messages
    /// are matched by their start, so a row may give only the first part.
    /// </summary>
    public static TheoryData<string, string, string> BadLines => new()
    {
        // script, option, what stderr must say
        { "frames 1\ndump /nonexistent/dir/x.json", "", "script line 2: dump cannot write /nonexistent/dir/x.json" },
        { "frames -5", "", "script line 1: bad frame count -5" },
        { "frames 99999999999", "", "script line 1: bad frame count 99999999999" },
        { "echo a\nwait -3", "", "script line 2: bad duration -3" },
        { "wait 1e308", "", "script line 1: bad duration 1e308: seconds from 0 to 35791394.116 (at most 2147483647 frames)" },
        { "wait 35791395", "", "script line 1: bad duration 35791395" },
        { "until frame > 0 max 1e308", "", "script line 1: bad duration 1e308: seconds from 0 to 35791394.116 (at most 2147483647 frames)" },
        { "\nuntil frame > 0 max -1", "", "script line 2: bad duration -1" },
        { "onfail sometimes", "", "script line 1: onfail takes stop or continue" },
        { "echo never", "--scene nowhere", "--scene: there is no scene named \"nowhere\"" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void BadArgumentsAndOptionsExitTwoWithOneLine(string script, string option, string message)
    {
        using var game = new GameProcess();
        // A row without options splits into no arguments at all, not into one empty argument.
        var r = game.RunScript(script, option.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.True(r.ExitCode == 2, r.ToString());
        var errorLines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(errorLines.Length == 1, r.ToString());
        Assert.StartsWith(message, errorLines[0], StringComparison.Ordinal);
        // Only the unknown scene row echoes this word, so the check proves that a bad launch
        // option is refused before the script runs.
        Assert.DoesNotContain("never", r.Stdout);
    }

    [Fact]
    public void TheBoundsThemselvesAreTaken()
    {
        using var game = new GameProcess();
        // The until with no time allowed still has to test its condition once, and that holds
        // because the frame count is already above 0. The last wait, 0.5 s at 60 frames a second,
        // gives the 30 frames between the two prints. Nothing else may be printed, since every
        // output line is parsed as a number.
        var r = game.RunScript("frames 0\nwait 0\nuntil frame > 0 max 0\nprint frame\nwait 0.5\nprint frame");
        Assert.True(r.ExitCode == 0, r.ToString());
        var frames = r.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(long.Parse).ToArray();
        Assert.Equal(30, frames[1] - frames[0]);
    }

    [Fact]
    public void OnfailStopEndsTheRunAtTheFirstFailedCheck()
    {
        using var game = new GameProcess();
        var r = game.RunScript("expect frame < 0\necho goes on\nonfail stop\nframes 2\nexpect store.absent == 1\necho after the stop\nexpect frame < 0");
        Assert.True(r.ExitCode == 1, r.ToString());
        Assert.Contains("goes on", r.Stdout);
        Assert.Contains("FAIL line 5: expect store.absent == 1", r.Stdout);
        Assert.Contains("the run stops at this first difference", r.Stdout);
        Assert.DoesNotContain("after the stop", r.Stdout);
        Assert.DoesNotContain("FAIL line 7", r.Stdout);
        Assert.Contains("2 expectation(s) failed", r.Stdout);
    }
}
