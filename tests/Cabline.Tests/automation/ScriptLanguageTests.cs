/*
 * Tests the parts of the script language that need neither a game process nor a scene: splitting
 * lines into tokens, removing quotes, splitting paths and comparing values. Tokens keep their
 * quotes and escapes, so a later step can still tell the text "3" from the number 3. The line
 * number passed to these calls serves error reports and must come back in the exception.
 */
using System.Text.Json.Nodes;
using Cabline.Platform.Automation;

namespace Cabline.Tests.Automation;

public sealed class ScriptLanguageTests
{
    /// <summary>
    /// Quotes may also open in the middle of a token, as in the events path, where the space inside
    /// them must not split it.
    /// </summary>
    [Theory]
    [InlineData("frames 10", new[] { "frames", "10" })]
    [InlineData("  tap   boxWindow/yes  ", new[] { "tap", "boxWindow/yes" })]
    [InlineData("sets k \"a b\"", new[] { "sets", "k", "\"a b\"" })]
    [InlineData("sets k \"say \\\"hi\\\"\"", new[] { "sets", "k", "\"say \\\"hi\\\"\"" })]
    [InlineData("expect events.\"Start session\".last.Session == 1", new[] { "expect", "events.\"Start session\".last.Session", "==", "1" })]
    public void TokensKeepQuotedSpacesTogether(string line, string[] expected)
    {
        Assert.Equal(expected, ScriptText.Tokenize(line, 1));
    }

    /// <summary>
    /// An argument without quotes comes back unchanged, so commands can accept both forms.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\\b\"", "a\\b")]
    [InlineData("\"line\\nbreak\"", "line\nbreak")]
    [InlineData("\"q\\\"\"", "q\"")]
    [InlineData("plain", "plain")]
    public void UnquoteResolvesEscapes(string arg, string expected) => Assert.Equal(expected, ScriptText.Unquote(arg, 1));

    /// <summary>
    /// Different line numbers, 4 and 2, show that the exception carries the one passed in and not a
    /// fixed value.
    /// </summary>
    [Fact]
    public void BadEscapeAndOpenQuoteAreScriptErrors()
    {
        Assert.Equal(4, Assert.Throws<ScriptException>(() => ScriptText.Unquote("\"\\x\"", 4)).Line);
        Assert.Equal(2, Assert.Throws<ScriptException>(() => ScriptText.Tokenize("echo \"open", 2)).Line);
    }

    /// <summary>
    /// Unlike tokens, path segments lose their quotes, so "a.b" becomes the single name a.b.
    /// </summary>
    [Theory]
    [InlineData("store.allmoney", new[] { "store", "allmoney" })]
    [InlineData("events.\"Start session\".last.Session", new[] { "events", "Start session", "last", "Session" })]
    [InlineData("events.\"a.b\".x", new[] { "events", "a.b", "x" })]
    public void PathsSplitAtDotsOutsideQuotes(string path, string[] expected) => Assert.Equal(expected, ScriptText.SplitPath(path, 1));

    [Fact]
    public void CommentsAndBlankLinesAreSkippedButCountForLineNumbers()
    {
        var lines = ScriptText.Parse("# a comment\n\n   # indented comment\nframes 2\r\nquit");
        Assert.Equal(new[] { 4, 5 }, lines.Select(l => l.Number));
        Assert.Equal("frames", lines[0].Command);
    }

    /// <summary>
    /// Columns are the actual value as JSON, the operator, the expected value as a script literal,
    /// and whether the check holds. Numbers compare by value, so 3 equals 3.0. Mismatched kinds
    /// make the check false instead of raising an error. On a text, contains looks for a substring;
    /// on an array, it looks for an equal element.
    /// </summary>
    public static TheoryData<string, string, string, bool> Checks => new()
    {
        { "3", "==", "3", true },
        { "3", "==", "3.0", true },
        { "3", "!=", "4", true },
        { "\"3\"", "==", "3", false },        // a text is not a number
        { "2.5", "<", "3", true },
        { "3", "<=", "3", true },
        { "3", ">", "3", false },
        { "\"abc\"", ">", "1", false },       // ordering needs numbers
        { "null", "==", "null", true },
        { "0", "==", "null", false },
        { "true", "==", "true", true },
        { "\"hello world\"", "contains", "\"lo w\"", true },
        { "\"hello\"", "!contains", "\"x\"", true },
        { "[1,2,3]", "contains", "2", true },
        { "[\"a\",\"b\"]", "contains", "\"c\"", false },
        { "\"ab12\"", "matches", "\"^[a-z]+[0-9]+$\"", true },
        { "\"AB\"", "matches", "\"^[a-z]+$\"", false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void ComparisonsTable(string actualJson, string op, string expectedLiteral, bool holds)
    {
        // The two sides are read by different parsers on purpose: actual values reach a check as
        // JSON nodes, while the expected one is typed in the script and goes through ParseLiteral.
        var actual = JsonNode.Parse(actualJson);
        var expected = ValueJson.ParseLiteral(expectedLiteral, 1);
        Assert.Equal(holds, Check.Holds(actual, op, expected, 1));
    }
}
