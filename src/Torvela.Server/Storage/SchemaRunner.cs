using System.Data.Common;
using System.Globalization;

namespace Torvela.Server.Storage;

/// <summary>
/// Brings a store's tables up to the newest version when it opens. The steps are the store's SQL
/// files, Schema/&lt;store&gt;/001.sql and on, embedded in the server; each step that the database
/// lacks runs in a transaction of its own that also records its number. A store says only where
/// its version is kept and how servers opening one database together take turns.
/// </summary>
internal abstract class SchemaRunner(DbConnection connection, string store)
{
    /// <summary>The steps of a store's schema, in order: step n is entry n - 1.</summary>
    public static IReadOnlyList<string> Steps(string store)
    {
        var assembly = typeof(SchemaRunner).Assembly;
        var prefix = $"{typeof(SchemaRunner).Namespace}.Schema.{store}.";
        var steps = assembly.GetManifestResourceNames()
            .Where(n => n.StartsWith(prefix, StringComparison.Ordinal) && n.EndsWith(".sql", StringComparison.Ordinal))
            .Select(n => (Number: int.Parse(n.AsSpan(prefix.Length, n.Length - prefix.Length - ".sql".Length), CultureInfo.InvariantCulture), Name: n))
            .OrderBy(s => s.Number)
            .ToList();
        for (var i = 0; i < steps.Count; i++)
            if (steps[i].Number != i + 1) throw new InvalidOperationException($"the {store} schema has no step {i + 1}");
        return steps.Select(s =>
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(s.Name)!);
            return reader.ReadToEnd();
        }).ToList();
    }

    protected DbConnection Connection { get; } = connection;

    /// <summary>Held while the version is read and the steps run, so that one server migrates at a time.</summary>
    protected abstract IDisposable Lock();

    /// <summary>The version the database records; 0 for an empty one.</summary>
    protected abstract int ReadVersion(DbTransaction tx);

    protected abstract void WriteVersion(DbTransaction tx, int version);

    public void Migrate()
    {
        var steps = Steps(store);
        using var _ = Lock();
        while (true)
        {
            // The version is read in the step's own transaction: a server that waited finds the steps of the one before it.
            using var tx = Connection.BeginTransaction();
            var version = ReadVersion(tx);
            if (version > steps.Count)
                throw new InvalidOperationException($"the database has schema version {version}; this server knows up to {steps.Count}");
            if (version == steps.Count) return;
            Exec(tx, steps[version]);
            WriteVersion(tx, version + 1);
            tx.Commit();
        }
    }

    protected void Exec(DbTransaction? tx, string sql)
    {
        using var cmd = Command(tx, sql);
        cmd.ExecuteNonQuery();
    }

    /// <summary>The first column of the first row; null for no row or a NULL.</summary>
    protected object? Scalar(DbTransaction? tx, string sql)
    {
        using var cmd = Command(tx, sql);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    private DbCommand Command(DbTransaction? tx, string sql)
    {
        var cmd = Connection.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        return cmd;
    }
}
