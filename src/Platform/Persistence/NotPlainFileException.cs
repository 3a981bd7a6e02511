namespace Corvane.Platform.Persistence;

/// <summary>A link or a special file (pipe, socket, device) stands where the game keeps a plain file.</summary>
public sealed class NotPlainFileException(string message) : IOException(message);
