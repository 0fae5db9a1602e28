namespace Torvela.Server.Tests.Support;

/// <summary>What the envelope is, by the way it was made: unreadable, a readable request, or either (a flip may land where it changes nothing).</summary>
public enum Expect { Unreadable, Readable, Either }
