/*
 * Checks that JSON fills a plain class in the same way through the generic call and the one that
 * takes a Type.
 */
using Velloria.App.Tables;

namespace Velloria.App.Tests.Tables;

public class SerializeUtilTests
{
    public sealed class Answer
    {
        public string result = "unset";
        public int messageID = -1;
        public List<int>? ids;
        public string? errMsg { get; set; }
    }

    [Fact]
    public void Public_fields_fill_by_exact_name_unknown_members_are_skipped_and_missing_ones_keep_their_initial_values()
    {
        // "MessageID" differs from the field messageID only in case, so the field staying at -1
        // shows that names match exactly; "extra" has no member and must not fail the read.
        const string json = """{"result":"OK","MessageID":7,"ids":[1,2],"errMsg":"none","extra":{"a":1}}""";

        var typed = SerializeUtil.JsonDeserialize<Answer>(json)!;
        var byType = Assert.IsType<Answer>(SerializeUtil.JsonDeserialize(json, typeof(Answer)));

        foreach (var answer in new[] { typed, byType })
        {
            Assert.Equal("OK", answer.result);
            Assert.Equal(-1, answer.messageID);
            Assert.Equal(new[] { 1, 2 }, answer.ids);
            Assert.Equal("none", answer.errMsg);
        }
    }
}
