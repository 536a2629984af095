namespace Velloria.Server.Rules;

/// <summary>What became of an accept.</summary>
internal enum AcceptCheck
{
    Accepted,
    /// <summary>No gift of that id is addressed to the caller.</summary>
    NotFound,
    AlreadyAccepted,
    /// <summary>It was not accepted in time and went back to its giver.</summary>
    Returned,
}
