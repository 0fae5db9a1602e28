namespace Torvela.Server;

/// <summary>A request that needs a dependency known to be down, refused without waiting on it.</summary>
public sealed class DependencyDownException(string dependency) : Exception($"{dependency} does not answer");
