/*
 * Reads the int constants of two classes by reflection and compares them as name-to-value tables,
 * so a code added, renamed or renumbered on one side alone fails the test.
 */
using System.Reflection;

namespace Valkora.Desktop.Tests;

/// <summary>The game and its server are built apart; their tables of failure codes must still agree.</summary>
public sealed class ErrorCodeTableTests
{
    /// <summary>
    /// IsLiteral keeps const fields only; a static readonly int would be left out of the
    /// comparison.
    /// </summary>
    private static Dictionary<string, int> Table(Type type) => type
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral && f.FieldType == typeof(int))
        .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);

    [Fact]
    public void The_client_and_the_server_name_the_same_error_codes_with_the_same_values()
    {
        Dictionary<string, int> client = Table(typeof(Valkora.Net.ServerErrorCode));
        Dictionary<string, int> server = Table(typeof(Valkora.Server.Wire.ErrorCodes));
        // Two empty tables would also be equal, so an empty one must fail first.
        Assert.NotEmpty(client);
        Assert.Equal(server.OrderBy(p => p.Key), client.OrderBy(p => p.Key));
        Assert.Equal(client.Count, client.Values.Distinct().Count());
    }
}
