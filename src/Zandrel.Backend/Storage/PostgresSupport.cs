using System.Diagnostics.CodeAnalysis;

namespace Zandrel.Backend.Storage;

/// <summary>
/// Whether this build can run the PostgreSQL store. The game's release build turns the switch off: its embedded
/// backend always keeps SQLite, and without the PostgreSQL store the trimmer drops Npgsql and Dapper (whose mapping
/// emits code at run time, which a native build cannot). The backend server on its own always has it.
/// </summary>
internal static class PostgresSupport
{
    public const string SwitchName = "Zandrel.Backend.PostgresStore";

    [FeatureSwitchDefinition(SwitchName)]
    public static bool IsAvailable => !AppContext.TryGetSwitch(SwitchName, out var on) || on;
}
