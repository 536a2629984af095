/*
 * Checks how cell text becomes vectors, split at commas, and lists, split at semicolons. The
 * vector tests create an engine first because parse errors go to its log, which they read back.
 */
using Velloria.App.Tests.Support;
using Velloria.App.Util;
using Velloria.Engine.Logging;

namespace Velloria.App.Tests.Tables;

public class CellValueTypeTests
{

    /// <summary>
    /// Reading stops at the first bad part, so "0.5,y,2" leaves z at 0 and not 2. A fourth number
    /// is dropped but still logged, while empty text is a zero vector without an entry.
    /// </summary>
    [Theory]
    [InlineData("1, 2 ,3", 1f, 2f, 3f, false)]
    [InlineData("1,2", 1f, 2f, 0f, true)]
    [InlineData("1,2,3,4", 1f, 2f, 3f, true)]
    [InlineData("", 0f, 0f, 0f, false)]
    [InlineData("0.5,y,2", 0.5f, 0f, 0f, true)]
    public void Vector3_reads_trimmed_parts_and_logs_text_that_is_not_three_numbers(string text, float x, float y, float z, bool logged)
    {
        using var engine = TableKit.Engine();

        var v = new vector3(text);

        Assert.Equal((x, y, z), (v.x, v.y, v.z));
        var exceptions = engine.Log.Entries.Where(e => e.Level == LogLevel.Exception).ToList();
        Assert.Equal(logged ? 1 : 0, exceptions.Count);
        if (logged) Assert.Contains("坐标填写有问题 (x,y,z) : " + text, exceptions[0].Message);
    }

    [Fact]
    public void Vector2_logs_its_own_message()
    {
        using var engine = TableKit.Engine();

        var v = new vector2("7");

        Assert.Equal((7f, 0f), (v.x, v.y));
        Assert.Contains(engine.Log.Messages, m => m.Contains("坐标填写有问题 (x,y) : 7"));
    }

    [Fact]
    public void Lists_split_at_semicolons()
    {
        // The integer list ends at the first part that is not a number, so the 4 after x is lost.
        Assert.Equal(new[] { 1, 2 }, new IntList("1;2;x;4"));
        Assert.Equal(new[] { "a", " b", "" }, new StringList("a; b;"));
        Assert.Empty(new IntList(null));
        Assert.Empty(new StringList(""));

        var ints = new IntList("5;6");
        // Indexes 2 and -1 lie outside the two items and must change nothing; index 0 then removes
        // the 5.
        ints.RemoveAt(2);
        ints.RemoveAt(-1);
        ints.RemoveAt(0);
        Assert.Equal(new[] { 6 }, ints);
    }
}
