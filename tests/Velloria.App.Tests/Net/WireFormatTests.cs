using Velloria.App.Account;
using Velloria.App.Net;
using Velloria.App.Tables;
using Velloria.App.Tests.Support;

namespace Velloria.App.Tests.Net;

/// <summary>The request JSON exactly as it goes into the form field "request".</summary>
public sealed class WireFormatTests : IDisposable
{
    // Requests copy the local user of this test's own app session, which starts empty.
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, Func<object>, string> Records => new()
    {
        // The account login, before any user data is known.
        { "account_login", () => new account_login(), """{"phone":"","token":"","messageId":1014,"deviceId":"","country":""}""" },
        // The game sign-in has no fields of its own.
        { "loginRequest", () => new loginRequest(), """{"phone":"","token":"","messageId":1014,"deviceId":""}""" },
        { "send_vcode", () => new send_vcode { phone = "+8613800000000", country = "CN" }, """{"phone":"+8613800000000","token":"","messageId":1004,"deviceId":"","country":"CN","sign":""}""" },
        { "active_account", () => new active_account { code = "4821" }, """{"phone":"","token":"","messageId":1001,"deviceId":"","code":"4821","country":""}""" },
        { "auto_active_account", () => new auto_active_account { pw = "a\"b\\c 玫瑰" }, """{"phone":"","token":"","messageId":1001,"deviceId":"","country":"","pw":"a\"b\\c 玫瑰"}""" },
        // Texts without a value go out as "", never as null.
        { "sendRoseRequest", () => new sendRoseRequest { roseId = 12 }, """{"phone":"","token":"","messageId":1013,"deviceId":"","to":"","roseId":12,"address":"address","message":""}""" },
        { "matingInfoRequest", () => new matingInfoRequest { parent1 = 3, parent2 = -4 }, """{"phone":"","token":"","messageId":1015,"deviceId":"","parent1":3,"parent2":-4}""" },
        { "getDiaryListRequest", () => new getDiaryListRequest { flowerId = 7 }, """{"phone":"","token":"","messageId":1019,"deviceId":"","flowerId":7}""" },
        { "_2ndUserAcceptGift", () => new _2ndUserAcceptGift { giftId = 9 }, """{"phone":"","token":"","messageId":1008,"deviceId":"","giftId":9}""" },
        // Not based on the request base: only its own fields.
        { "add_game_server", () => new add_game_server { name = "east" }, """{"country":"","name":"east","game_server":""}""" },
        { "LoginRequestData", () => new LoginRequestData(), """{"phone":"","token":"","messageId":0,"deviceId":""}""" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Requests_are_compact_base_fields_first_then_own_fields_in_order(string name, Func<object> make, string expected)
    {
        var json = SerializeUtil.JsonSerialize(make());
        Assert.True(expected == json, name + ": " + json);
    }

    [Fact]
    public void A_request_copies_the_local_user_when_it_is_built_and_keeps_that_token()
    {
        var user = AppUser.Instance;
        var early = new feedRoseRequest { flowerId = 5 };
        user.phone = "+8613800000000";
        user.token = "t-1";
        user.deviceId = "dev";
        var built = new feedRoseRequest { flowerId = 5 };
        user.token = "t-2";

        Assert.Equal("""{"phone":"","token":"","messageId":1002,"deviceId":"","flowerId":5}""", SerializeUtil.JsonSerialize(early));
        Assert.Equal("""{"phone":"+8613800000000","token":"t-1","messageId":1002,"deviceId":"dev","flowerId":5}""", SerializeUtil.JsonSerialize(built));
    }
}
