using System.Data.Common;
using Npgsql;

namespace QuarnDevServer.Storage;

/// <summary>
/// Small helpers over ADO.NET, for either database. Every value goes in as a named parameter ("$name"); SQL
/// text is always a constant of the code. Flags go in as 0 or 1, as the schema keeps them.
/// </summary>
internal static class SqlExtensions
{
    public static int Execute(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters) =>
        connection.Execute(sql, null, parameters);

    public static int Execute(this DbConnection connection, string sql, DbTransaction? transaction,
        params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Prepare(sql, transaction, parameters);
        return command.ExecuteNonQuery();
    }

    public static T Scalar<T>(this DbConnection connection, string sql, params (string Name, object? Value)[] parameters) =>
        connection.Scalar<T>(sql, null, parameters);

    public static T Scalar<T>(this DbConnection connection, string sql, DbTransaction? transaction,
        params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Prepare(sql, transaction, parameters);
        var value = command.ExecuteScalar();
        return value is null or DBNull ? default! : (T)Convert.ChangeType(value, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }

    public static List<T> Query<T>(this DbConnection connection, string sql, Func<DbDataReader, T> map,
        params (string Name, object? Value)[] parameters) =>
        connection.Query(sql, null, map, parameters);

    public static List<T> Query<T>(this DbConnection connection, string sql, DbTransaction? transaction,
        Func<DbDataReader, T> map, params (string Name, object? Value)[] parameters)
    {
        using var command = connection.Prepare(sql, transaction, parameters);
        using var reader = command.ExecuteReader();
        var rows = new List<T>();
        while (reader.Read())
            rows.Add(map(reader));
        return rows;
    }

    /// <summary>
    /// Appended to a SELECT inside a transaction, locks the rows it reads until the transaction ends, so a check
    /// and the write that depends on it cannot interleave with another instance's. SQLite's write transactions
    /// already exclude every other writer, so there it adds nothing.
    /// </summary>
    public static string LockRows(this DbConnection connection) => connection is NpgsqlConnection ? " FOR UPDATE" : "";

    /// <summary>The statement that opens a write transaction by hand, for code that passes only the connection.</summary>
    public static string BeginWrite(this DbConnection connection) => connection is NpgsqlConnection ? "BEGIN" : "BEGIN IMMEDIATE";

    public static string Text(this DbDataReader reader, string column)
    {
        var ordinal = reader.GetOrdinal(column);
        return reader.IsDBNull(ordinal) ? "" : reader.GetString(ordinal);
    }

    public static long Long(this DbDataReader reader, string column)
    {
        var ordinal = reader.GetOrdinal(column);
        return reader.IsDBNull(ordinal) ? 0 : reader.GetInt64(ordinal);
    }

    public static int Int(this DbDataReader reader, string column) => (int)reader.Long(column);

    public static bool Bool(this DbDataReader reader, string column) => reader.Long(column) != 0;

    public static double Double(this DbDataReader reader, string column)
    {
        var ordinal = reader.GetOrdinal(column);
        return reader.IsDBNull(ordinal) ? 0 : reader.GetDouble(ordinal);
    }

    private static DbCommand Prepare(this DbConnection connection, string sql, DbTransaction? transaction,
        (string Name, object? Value)[] parameters)
    {
        var postgres = connection is NpgsqlConnection;
        var command = connection.CreateCommand();
        command.CommandText = postgres ? PostgresSql.Statement(sql) : sql;
        command.Transaction = transaction;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = postgres ? PostgresSql.ParameterName(name) : name;
            parameter.Value = value switch
            {
                null => DBNull.Value,
                bool flag => flag ? 1L : 0L,
                _ => value,
            };
            command.Parameters.Add(parameter);
        }
        return command;
    }
}
