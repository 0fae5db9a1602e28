namespace Torvela.Server.Tests;

/// <summary>Where a test's presence is kept: in the service's memory, or under keys of its own on the test Redis.</summary>
public enum PresenceKind { Memory, Redis }
