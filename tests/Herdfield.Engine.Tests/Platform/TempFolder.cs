using Microsoft.Data.Sqlite;

namespace Herdfield.Engine.Tests.Platform;

/// <summary>A data folder of its own for one test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "herdfield-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string ProfileFile => System.IO.Path.Combine(Path, "profile.db");

    /// <summary>SQLite's full integrity check of the profile file, "ok" when sound.</summary>
    public string IntegrityCheck()
    {
        using var connection = new SqliteConnection($"Data Source={ProfileFile};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return Convert.ToString(command.ExecuteScalar()) ?? "";
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
