using System.Text.Json;

namespace Velloria.Server.Tests.Support;

/// <summary>What a whole sign-in chain left the device with.</summary>
internal sealed record SignedIn(string Phone, string Token, string Credential, string GameServerUrl, JsonElement Account);
