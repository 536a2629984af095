/*
 * Maps the account addresses to handlers that translate between HTTP and the account services. A
 * handler reads the body through the shared reader, compares the message number with the one its
 * address takes, calls its service and wraps the outcome with ProtocolAnswers. The number is
 * compared before the service runs, so a misdirected message changes nothing. Game server
 * registration differs: it reads the body and then refuses in every case. The request's abort
 * token goes along to the reader and the services, so work can stop when the client disconnects.
 */
using Microsoft.AspNetCore.Mvc;
using Velloria.Server.Accounts;
using Velloria.Server.Protocol;
using Velloria.Server.Transport;

namespace Velloria.Server.Endpoints;

/// <summary>
/// The account servers: verification codes, activation, account login, and the game server
/// registration that the app never sends. Each address takes its one message number.
/// </summary>
internal sealed class AccountEndpoints(
    ProtocolRequestReader reader, VerificationCodeService codes, ActivationService activation, AccountLoginService accountLogin, SignOutService signOut)
{
    public const string CodePath = "/account/vcode";
    public const string ActivatePath = "/account/activate";
    public const string LoginPath = "/account/login";
    public const string GameServerPath = "/account/gameserver";
    public const string SignOutPath = "/account/signout";

    public static void Map(IEndpointRouteBuilder routes)
    {
        // The handlers are instance methods, so each route takes the AccountEndpoints object from
        // the service container and passes it the context.
        routes.MapPost(CodePath, ([FromServices] AccountEndpoints e, HttpContext c) => e.SendCodeAsync(c));
        routes.MapPost(ActivatePath, ([FromServices] AccountEndpoints e, HttpContext c) => e.ActivateAsync(c));
        routes.MapPost(LoginPath, ([FromServices] AccountEndpoints e, HttpContext c) => e.LoginAsync(c));
        routes.MapPost(GameServerPath, ([FromServices] AccountEndpoints e, HttpContext c) => e.RegisterGameServerAsync(c));
        routes.MapPost(SignOutPath, ([FromServices] AccountEndpoints e, HttpContext c) => e.SignOutAsync(c));
    }

    private async Task<IResult> SendCodeAsync(HttpContext context)
    {
        var request = (await reader.ReadAsync(context.Request, context.RequestAborted)).Read<SendCodeRequest>();
        // Must come before SendAsync, which spends the sign-in budgets and sends a text message.
        if (request.MessageId != MessageIds.GetAccountRequest)
            return ProtocolAnswers.Refused(request, UserMessages.WrongAddress);
        // The client address goes along because the budgets count requests by address as well as
        // by number.
        var outcome = await codes.SendAsync(request.Phone, request.DeviceId, ClientAddress.Of(context), context.RequestAborted);
        // Tests the refusal, not the value: Outcome<bool> holds a plain bool, so a refused outcome
        // has the value false, not null.
        return outcome.Refusal is { } refusal ? ProtocolAnswers.Refused(request, refusal) : ProtocolAnswers.Ok(request, new ResultBase());
    }

    private async Task<IResult> ActivateAsync(HttpContext context)
    {
        var body = await reader.ReadAsync(context.Request, context.RequestAborted);
        var request = body.Read<ActivationRequest>();
        if (request.MessageId != MessageIds.ActiveAccountRequest)
            return ProtocolAnswers.Refused(request, UserMessages.WrongAddress);

        // active_account carries "code", auto_active_account carries "pw".
        var withCode = body.Has("code");
        var withCredential = body.Has("pw");
        // Equal flags mean both fields or neither, and withCode then tells which. What counts is
        // whether the field is present, so an empty code still goes down the code path and is
        // judged there.
        if (withCode == withCredential)
            return ProtocolAnswers.Refused(request, withCode ? UserMessages.CodeAndCredential : UserMessages.NeitherCodeNorCredential);
        // Only the code path takes the country and the client address; a credential is checked
        // with the phone and device alone.
        var outcome = withCode
            ? await activation.WithCodeAsync(request.Phone, request.Code, request.Country, request.DeviceId, ClientAddress.Of(context), context.RequestAborted)
            : await activation.WithCredentialAsync(request.Phone, request.Pw, request.DeviceId, context.RequestAborted);
        // An outcome is made with either a value or a refusal, so without a value the message is
        // there to send.
        if (outcome.Value is not { } done)
            return ProtocolAnswers.Refused(request, outcome.Refusal!);
        // Hands the app its session token and the credential, which it can later send as "pw" to
        // activate without a code.
        return ProtocolAnswers.Ok(request, new ActivationResult
        {
            State = done.AccountCreated ? "new" : "existing",
            Token = done.Token,
            Pw = done.Credential,
        });
    }

    private async Task<IResult> LoginAsync(HttpContext context)
    {
        var request = (await reader.ReadAsync(context.Request, context.RequestAborted)).Read<AccountLoginRequest>();
        if (request.MessageId != MessageIds.LoginRequest)
            return ProtocolAnswers.Refused(request, UserMessages.WrongAddress);
        // Proves the sign-in with the token from activation; neither a code nor a credential is
        // read here.
        var outcome = await accountLogin.LoginAsync(request.Phone, request.Token, context.RequestAborted);
        if (outcome.Value is not { } entry)
            return ProtocolAnswers.Refused(request, outcome.Refusal!);
        // The list holds a single server, and the account's country appears both on the result and
        // on that server's entry.
        return ProtocolAnswers.Ok(request, new AccountLoginResult
        {
            State = "active",
            Country = entry.Country,
            ServerList = [new ServerData { ServerUrl = entry.ServerUrl, Country = entry.Country, Desc = "Velloria garden" }],
        });
    }

    // The app's own request beside the protocol: answered alike whether or not anything was revoked.
    private async Task<IResult> SignOutAsync(HttpContext context)
    {
        var request = (await reader.ReadAsync(context.Request, context.RequestAborted)).Read<SignOutRequest>();
        if (request.MessageId != MessageIds.SignOutRequest)
            return ProtocolAnswers.Refused(request, UserMessages.WrongAddress);
        // Returns no outcome to inspect: a bad phone, a missing device or missing secrets end the
        // call quietly, and the app gets the same answer as after a real sign-out.
        await signOut.SignOutAsync(request.Phone, request.DeviceId, request.Pw, request.Token, context.RequestAborted);
        return ProtocolAnswers.Ok(request, new ResultBase());
    }

    // Game servers are configured, not registered by clients; the body is still read and checked.
    private async Task<IResult> RegisterGameServerAsync(HttpContext context)
    {
        // The result is dropped, but awaiting it lets a failure in the reader surface before the
        // refusal is made.
        await reader.ReadAsync(context.Request, context.RequestAborted);
        // The body is not decoded into a request, so the refusal is built on an empty one.
        return ProtocolAnswers.Refused(new RequestBase(), UserMessages.GameServerRegistration);
    }
}
