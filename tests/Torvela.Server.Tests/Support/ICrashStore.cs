using System.Data.Common;

namespace Torvela.Server.Tests.Support;

/// <summary>
/// Where the servers of a crash run keep their data, and how the checks read it back.
/// </summary>
public interface ICrashStore
{
    /// <summary>How many servers share the store; clients spread their writes over all of them.</summary>
    int Servers { get; }

    /// <summary>The options that point a server at the store.</summary>
    IEnumerable<string> ServerOptions { get; }

    /// <summary>A connection for the checks, opened; the servers may still be running.</summary>
    DbConnection OpenForChecks();

    /// <summary>Checks of the database's own consistency that only its engine can make.</summary>
    void CheckEngine(DbTransaction t);
}
