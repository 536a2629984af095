using Velloria.Server.Storage;

namespace Velloria.Server.Tests;

/// <summary>
/// The game sign-ins counted in memory while a write of earlier ones is under way: a sign-in read
/// at any moment of that write answers the count with every sign-in once, without waiting for it.
/// The database is played by a number: the count a read finds.
/// </summary>
public sealed class LoginTallyTests
{
    private const long Account = 7;

    public enum ReadSees
    {
        /// <summary>Read before the write's statements ran.</summary>
        BeforeItsStatements,
        /// <summary>Read after its statements, before its commit: the read still finds the old count.</summary>
        BeforeItsCommit,
        /// <summary>Read after its commit: the read finds the new count.</summary>
        ItsCommit,
        /// <summary>Read after its commit while another instance had added 5 sign-ins too (PostgreSQL).</summary>
        ItsCommitAndOthers,
    }

    [Theory]
    [InlineData(ReadSees.BeforeItsStatements, false)]
    [InlineData(ReadSees.BeforeItsCommit, false)]
    [InlineData(ReadSees.ItsCommit, false)]
    [InlineData(ReadSees.ItsCommitAndOthers, false)]
    [InlineData(ReadSees.BeforeItsStatements, true)]
    [InlineData(ReadSees.ItsCommit, true)]
    public void A_sign_in_read_while_earlier_ones_are_written_counts_each_once(ReadSees sees, bool answeredOnlyOnceWritten)
    {
        var tally = new LoginTally();
        long stored = 10;
        // Three sign-ins answered 11, 12, 13; then a write takes them.
        for (var i = 1; i <= 3; i++)
            Assert.Equal(stored + i, Count(tally, stored));
        var taken = Assert.Single(tally.Take());
        Assert.Equal(new LoginCount(Account, 3, LastAt: 1), taken);

        var mark = tally.BeginRead();
        var read = stored;
        if (sees != ReadSees.BeforeItsStatements)
            tally.Counted(Account, stored + 3);
        if (sees == ReadSees.ItsCommit)
            read = stored + 3;
        if (sees == ReadSees.ItsCommitAndOthers)
            read = stored + 3 + 5;
        if (answeredOnlyOnceWritten)
        {
            if (sees == ReadSees.BeforeItsStatements)
                tally.Counted(Account, stored + 3);
            tally.Written();
        }

        Assert.True(tally.TryCount(Account, mark, at: 4, read, out var count));
        Assert.Equal(read == stored ? stored + 4 : read + 1, count);
    }

    [Fact]
    public void A_failed_write_gives_its_sign_ins_back_and_a_read_that_began_before_a_later_take_is_made_again()
    {
        var tally = new LoginTally();
        Assert.Equal(11, Count(tally, 10));
        Assert.Equal(12, Count(tally, 10));
        Assert.Single(tally.Take());
        Assert.Equal(13, Count(tally, 10));
        tally.Counted(Account, 12);
        tally.Failed();
        // The database kept 10; the three wait for the next write, with the one counted meanwhile.
        Assert.Equal(14, Count(tally, 10));
        var next = Assert.Single(tally.Take());
        Assert.Equal(4, next.Count);

        var mark = tally.BeginRead();
        tally.Counted(Account, 14);
        tally.Written();
        Assert.Empty(tally.Take());
        Assert.Equal(15, Count(tally, 14));
        Assert.Single(tally.Take());
        // That take came after the mark: the read may or may not hold its effect.
        Assert.False(tally.TryCount(Account, mark, at: 9, 14, out _));
    }

    private static long Count(LoginTally tally, long stored)
    {
        Assert.True(tally.TryCount(Account, tally.BeginRead(), at: 1, stored, out var count));
        return count;
    }
}
