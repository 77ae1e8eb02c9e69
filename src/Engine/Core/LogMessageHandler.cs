namespace Engine.Core;

/// <summary>Receives one engine log message: its text, the stack trace where it was logged, and its kind.</summary>
public delegate void LogMessageHandler(string text, string stackTrace, LogKind kind);
