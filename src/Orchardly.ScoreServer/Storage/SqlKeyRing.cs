using System.Data.Common;
using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;

namespace Orchardly.ScoreServer.Storage;

/// <summary>
/// The data-protection key ring (the keys behind the login page's form tokens) in the server's
/// own database, so that every instance on the same database reads the same keys: a form served
/// by one instance validates on any other. One row per key or revocation, named as the framework
/// names them; the same plain SQL on SQLite and PostgreSQL.
/// </summary>
public sealed class SqlKeyRing(Func<DbConnection> open) : IXmlRepository
{
    // The framework asks synchronously, a few times a day per instance, so plain blocking calls are fine here.
    public IReadOnlyCollection<XElement> GetAllElements()
    {
        using var c = open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT xml FROM data_protection_keys ORDER BY name";
        var list = new List<XElement>();
        using var r = cmd.ExecuteReader();
        while (r.Read()) list.Add(XElement.Parse(r.GetString(0)));
        return list;
    }

    public void StoreElement(XElement element, string friendlyName)
    {
        using var c = open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            INSERT INTO data_protection_keys (name, xml) VALUES (@name, @xml)
            ON CONFLICT (name) DO UPDATE SET xml = excluded.xml
            """;
        Add(cmd, "@name", friendlyName);
        Add(cmd, "@xml", element.ToString(SaveOptions.DisableFormatting));
        cmd.ExecuteNonQuery();
    }

    static void Add(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    /// <summary>The table, as each engine's schema step makes it.</summary>
    public const string Schema = """
        CREATE TABLE data_protection_keys (
            name text PRIMARY KEY,
            xml text NOT NULL
        )
        """;
}
