namespace Torvela.Server.Tests;

/// <summary>Where a test's store keeps its data: a SQLite file, or a schema of its own on the test PostgreSQL.</summary>
public enum StoreKind { Sqlite, Postgres }
