/*
 * Covers AppUser from start-up to sign-out, each test on its own TestEngine. Stored values are put
 * in place before Boot, because start-up is what reads them into the user. Accounts are made by
 * deserializing JSON answers, and assigning one to mAccountData converts the gene indexes of its
 * roses in place. The sign-out test runs two engines in turn on one directory, to tell what stays
 * in memory from what stays in storage.
 */
using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Account;

/// <summary>The local user: what start-up reads, the account copy and its gene conversion, sign-out.</summary>
public class AppUserTests
{
    /// <summary>
    /// Wraps the given JSON array content in a login answer; every call yields new objects, so no
    /// converted rose is carried over.
    /// </summary>
    private static LoginResultData Answer(string roses) =>
        SerializeUtil.JsonDeserialize<LoginResultData>("""{"result":"OK","account":{"roseList":[""" + roses + "]}}")!;

    [Fact]
    public void Genes_become_gene_table_ids_once_per_rose_the_stamen_from_the_received_petal()
    {
        using var engine = new TestEngine();
        var user = AppUser.Instance;
        var answer = Answer("""
            {"id":1,"petalShape":3,"stamenShape":7,"petalColor":2,"stamenColor":4,"scapeShape":1,"leafShape":5,"leafColor":6,"scapeColor":9,"petalCountInner":8},
            null,
            {"id":2}
            """);

        user.mAccountData = answer.account;
        // The gene offsets must not be added twice: a second conversion would turn petalShape 1003
        // into 2003.
        user.mAccountData = answer.account; // the same object again
        var rose = user.mAccountData!.roseList![0];
        Assert.Same(rose, user.CreateRoseData(rose)); // and once more directly

        // Each gene is a base plus the received index: petalShape 1000 + 3, petalColor 1300 + 2,
        // leafShape 3200 + 5. The stamen shape is 100 + 3, from the petal index as received; the
        // answer's own stamenShape 7 is ignored.
        Assert.Equal((103, 1003, 1302, 204, 2001, 3205), (rose.stamenShape, rose.petalShape, rose.petalColor, rose.stamenColor, rose.scapeShape, rose.leafShape));
        Assert.Equal((6, 9, 8), (rose.leafColor, rose.scapeColor, rose.petalCountInner)); // not genes of the conversion
        // A null entry keeps its place in the list, and a rose without genes gets the bare bases,
        // as index 0.
        Assert.Null(user.mAccountData.roseList[1]);
        var plain = user.mAccountData.roseList[2]!;
        Assert.Equal((100, 1000, 1300, 200, 2000, 3200), (plain.stamenShape, plain.petalShape, plain.petalColor, plain.stamenColor, plain.scapeShape, plain.leafShape));

        // A fresh answer is a fresh record, converted from its own indexes.
        user.mAccountData = Answer("""{"id":1,"petalShape":3}""").account;
        // This rose has the id of the first one and is still converted, so "already converted"
        // must belong to the object, not to the id.
        Assert.Equal((103, 1003), (user.mAccountData!.roseList![0].stamenShape, user.mAccountData.roseList[0].petalShape));

        var withoutRoses = SerializeUtil.JsonDeserialize<LoginResultData>("""{"account":{}}""")!.account;
        user.mAccountData = withoutRoses;
        Assert.Null(user.mAccountData!.roseList);
    }

    /// <summary>
    /// Null leaves the key unwritten, while "" writes an empty phone number, which does not count
    /// as a user.
    /// </summary>
    public static TheoryData<string?, string?, bool> StoredUsers => new()
    {
        { null, null, false },
        { "", null, false },
        { "+8613800000000", "credential-1", true },
        { "+8613800000000", null, true }, // a phone number without a credential still counts
    };

    [Theory]
    [MemberData(nameof(StoredUsers))]
    public void Start_reads_the_stored_user_the_device_and_the_country(string? phone, string? pwd, bool hasUser)
    {
        using var engine = new TestEngine();
        if (phone is not null) engine.Context.Settings.SetString(AppUser.phoneStr, phone);
        if (pwd is not null)
        {
            // The credential goes through ProtectedStorage, the phone number through plain
            // settings; both must be written before Boot.
            var storage = ProtectedStorage.ForRunningEngine();
            storage.SetString(AppUser.pwdStr, pwd);
        }
        engine.Boot();

        var user = AppUser.Instance;
        Assert.Equal(hasUser, user.HasUser);
        // Keys that were never stored read as empty strings, not null.
        Assert.Equal((phone ?? string.Empty, pwd ?? string.Empty), (user.phone, user.pwd));
        Assert.Equal(engine.Context.DeviceUniqueIdentifier, user.deviceId);
        Assert.Equal("CN", user.country);
        Assert.Equal(string.Empty, user.token);
    }

    [Fact]
    public void Sign_out_removes_the_stored_user_and_empties_the_rose_and_gift_lists()
    {
        // The directory is named here so that a second engine can open what the first one left
        // behind.
        var dir = Path.Combine(Path.GetTempPath(), "velloria-exit-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var engine = new TestEngine(dir))
            {
                engine.Context.Settings.SetString(AppUser.phoneStr, "+8613800000000");
                engine.Boot();
                var user = AppUser.Instance;
                user.phone = "+8613800000000";
                user.pwd = "credential-2";
                // Puts the credential in storage, so that its absence after Exit shows a removal.
                user.SaveData();
                user.mAccountData = SerializeUtil.JsonDeserialize<LoginResultData>(
                    """{"account":{"roseList":[{"id":1}],"giftList":[{"id":2}],"walletData":{"balance":5}}}""")!.account;

                user.Exit();

                Assert.False(engine.Context.Settings.HasKey(AppUser.phoneStr));
                Assert.False(ProtectedStorage.ForRunningEngine().HasKey(AppUser.pwdStr));
                // The lists are emptied but not set to null, and the rest of the account, such as
                // the balance, stays.
                Assert.Empty(user.mAccountData!.roseList!);
                Assert.Empty(user.mAccountData.giftList!);
                Assert.Equal(5, user.mAccountData.walletData!.balance);
                Assert.True(user.HasUser); // until the app starts again
                // Exit clears storage only; the phone number and credential remain in memory for
                // the rest of the run.
                Assert.Equal(("+8613800000000", "credential-2"), (user.phone, user.pwd));
            }
            // The first engine is disposed by now, so this start sees only what was persisted: no
            // user and no credential.
            using (var again = new TestEngine(dir))
            {
                again.Boot();
                Assert.False(AppUser.Instance.HasUser);
                Assert.Equal(string.Empty, AppUser.Instance.pwd);
            }
        }
        finally
        {
            // Both engines are disposed inside the try, so the directory is deleted only after
            // they have finished with it.
            Directory.Delete(dir, recursive: true);
        }
    }
}
