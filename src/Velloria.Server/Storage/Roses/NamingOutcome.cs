using Velloria.Server.Rules;

namespace Velloria.Server.Storage;

/// <summary>The result of naming a rose: the account after it when named.</summary>
internal sealed record NamingOutcome(NamingCheck Check, AccountSnapshot? Account = null);
