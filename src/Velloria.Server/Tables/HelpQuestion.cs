namespace Velloria.Server.Tables;

/// <summary>One question of the help page with its answer.</summary>
internal sealed record HelpQuestion(string Title, string Answer);
