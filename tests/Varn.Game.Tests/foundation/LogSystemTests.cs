/*
 * Checks what LogSystem writes by reading the captured entries in LogLines. Calls with just a text
 * go out at the Info level, with the kind of message shown by a colour tag, while calls with a
 * context object keep their own level and record the object's path. The caller-info form writes
 * four separate lines from values the compiler supplies at the call site.
 */
using System.Runtime.CompilerServices;
using Varn.Engine;

namespace Varn.Game.Tests.Foundation;

public sealed class LogSystemTests : EngineTestBase
{
    /// <summary>
    /// The row name in front is used just in the failure message. The method groups convert to
    /// Action&lt;string&gt;, so these rows bind to the overloads without a context.
    /// </summary>
    public static TheoryData<string, Action<string>, string> ColouredForms => new()
    {
        { "error", LogSystem.LogError, "red" },
        { "warning", LogSystem.LogWarning, "yellow" },
        { "success", LogSystem.LogSuccess, "green" },
        { "any colour", text => LogSystem.LogByColor(text, "#ff8800"), "#ff8800" },
    };

    [Theory]
    [MemberData(nameof(ColouredForms))]
    public void ColouredFormsWriteOneOrdinaryLineWrappedInTheColourTag(string form, Action<string> log, string colour)
    {
        log("Tower sold");

        var entry = Assert.Single(LogLines.Entries);
        Assert.True(entry.Level == LogLevel.Info, form + " must log at the ordinary level, not " + entry.Level);
        Assert.Equal("<color=" + colour + ">Tower sold</color>", entry.Message);
        Assert.Null(entry.Context);
    }

    [Fact]
    public void TextThatAlreadyHoldsColourTagsIsWrappedAsItIs()
    {
        // The text is neither escaped nor stripped, so the inner tag ends up nested inside the
        // yellow one.
        LogSystem.LogWarning("<color=blue>wave 3</color> & <b>boss</b>");

        Assert.Equal("<color=yellow><color=blue>wave 3</color> & <b>boss</b></color>", Assert.Single(LogLines.Messages));
    }

    [Fact]
    public void TheFormsWithAContextKeepTheirLevelAndNameTheObject()
    {
        var tower = new GameObject("Tower");
        var muzzle = new GameObject("Muzzle");
        // Parenting has to come before logging, because the expected context is the path from the
        // root, "Tower/Muzzle".
        muzzle.Transform.SetParent(tower.Transform);

        LogSystem.LogError("no target", muzzle);
        LogSystem.Log("reloaded", tower);
        // Passing null still picks the overload with a context, so the entry stays at Error with
        // no colour tag.
        LogSystem.LogError("no context", null);

        Assert.Equal(
            new[]
            {
                new LogEntry(LogLevel.Error, "no target", "Tower/Muzzle"),
                new LogEntry(LogLevel.Info, "reloaded", "Tower"),
                new LogEntry(LogLevel.Error, "no context", null),
            },
            LogLines.Entries);
    }

    [Fact]
    public void CallerInfoNamesTheCallingMemberFileAndLine()
    {
        // Both calls stand on one line on purpose: each receives its own line number from the
        // compiler, and splitting them would make the numbers differ.
        LogSystem.ShowCallerInfo("checkpoint"); int line = LineHere();

        Assert.Equal(4, LogLines.Entries.Count);
        Assert.All(LogLines.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
        var lines = LogLines.Messages.ToArray();
        Assert.Equal("message: checkpoint", lines[0]);
        Assert.Equal("member name: " + nameof(CallerInfoNamesTheCallingMemberFileAndLine), lines[1]);
        Assert.StartsWith("source file path: ", lines[2], StringComparison.Ordinal);
        Assert.EndsWith("LogSystemTests.cs", lines[2], StringComparison.Ordinal);
        Assert.Equal("source line number: " + line.ToString(System.Globalization.CultureInfo.InvariantCulture), lines[3]);
    }

    [Fact]
    public void CallerInfoKeepsWhatTheCallerPassesExplicitly()
    {
        // Explicit arguments replace the compiler's values, so a wrapper can pass on the details
        // of its own caller.
        LogSystem.ShowCallerInfo("m", "Spawn", "/src/Wave.cs", 12345);

        Assert.Equal(
            new[] { "message: m", "member name: Spawn", "source file path: /src/Wave.cs", "source line number: 12345" },
            LogLines.Messages);
    }

    /// <summary>
    /// The compiler fills the default with the line of the call, not the line of this declaration.
    /// </summary>
    private static int LineHere([CallerLineNumber] int line = 0) => line;
}
