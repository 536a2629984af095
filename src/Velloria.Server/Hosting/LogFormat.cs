namespace Velloria.Server;

/// <summary>How the server writes its log to the console.</summary>
public enum LogFormat
{
    /// <summary>One line of text per entry, with the time of day.</summary>
    Text,

    /// <summary>One JSON object per line: time (UTC), level, category, message, and the message's values by name.</summary>
    Json,
}
