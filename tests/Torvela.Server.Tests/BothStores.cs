/*
 * Runs each request test class named here twice, on SQLite and on PostgreSQL, through sealed
 * subclasses that pass the store kind to the base constructor and inherit its tests. An abstract
 * base such as ContestRequestTests runs only through such a subclass, so a new one needs its pair
 * here.
 */
namespace Torvela.Server.Tests;

// The request tests that go through a store, once on each kind.

public sealed class LoginOnSqliteTests() : LoginTests(StoreKind.Sqlite);

/// <summary>
/// The PostgreSQL subclasses carry this attribute because they depend on an outside service; the
/// SQLite ones do without it.
/// </summary>
[NeedsService(TestServices.PostgresVariable)]
public sealed class LoginOnPostgresTests() : LoginTests(StoreKind.Postgres);

public sealed class RequestRuleOnSqliteTests() : RequestRuleTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class RequestRuleOnPostgresTests() : RequestRuleTests(StoreKind.Postgres);

public sealed class EconomyRequestOnSqliteTests() : EconomyRequestTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class EconomyRequestOnPostgresTests() : EconomyRequestTests(StoreKind.Postgres);

public sealed class ContestRequestOnSqliteTests() : ContestRequestTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class ContestRequestOnPostgresTests() : ContestRequestTests(StoreKind.Postgres);

public sealed class DressingRequestOnSqliteTests() : DressingRequestTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class DressingRequestOnPostgresTests() : DressingRequestTests(StoreKind.Postgres);

public sealed class LoginCacheOnSqliteTests() : LoginCacheTests(StoreKind.Sqlite);

[NeedsService(TestServices.PostgresVariable)]
public sealed class LoginCacheOnPostgresTests() : LoginCacheTests(StoreKind.Postgres);
