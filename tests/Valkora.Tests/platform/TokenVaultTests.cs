/*
 * Checks the token vault from both sides: through Store and Read, and through the raw setting and
 * key file underneath. A sealed value carries the prefix "v1:" and needs the key file in the
 * host's data folder to be opened. Whatever cannot be opened reads as an empty string and not as
 * an exception, so callers see it like a missing token.
 */
using Valkora.Engine;
using Valkora.Platform;
using Valkora.Tests.Core;

namespace Valkora.Tests.Platform;

/// <summary>Tokens are stored sealed under an owner-only key file and come back only with that key.</summary>
public sealed class TokenVaultTests : IDisposable
{
    private const string Token = "sns-token-Zq81";

    private readonly CoreTestState state = new();
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose()
    {
        host.Dispose();
        state.Dispose();
    }

    private string KeyFile => Path.Combine(host.DataPath, TokenVault.KeyFileName);

    [Fact]
    public void A_stored_token_reads_back_and_is_not_kept_in_the_clear()
    {
        TokenVault.Store("snsToken", Token);
        // Read past the vault, to see what is really stored.
        string stored = StoredSettings.GetString("snsToken");
        Assert.DoesNotContain(Token, stored, StringComparison.Ordinal);
        Assert.StartsWith("v1:", stored, StringComparison.Ordinal);
        Assert.Equal(Token, TokenVault.Read("snsToken"));

        // Each store seals with a fresh nonce.
        TokenVault.Store("snsToken", Token);
        Assert.NotEqual(stored, StoredSettings.GetString("snsToken"));
        Assert.Equal(Token, TokenVault.Read("snsToken"));
    }

    [Fact]
    public void The_key_file_is_readable_by_its_owner_only()
    {
        // Unix file modes do not exist on Windows, where the query would throw; there the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        TokenVault.Store("snsToken", Token);
        Assert.Equal(32, new FileInfo(KeyFile).Length);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
    }

    /// <summary>
    /// The first row is not Base64 at all, the second decodes to a mere 3 bytes, and the third is
    /// longer but was not produced by Store.
    /// </summary>
    [Theory]
    [InlineData("v1:not base64!")]
    [InlineData("v1:AAAA")]
    [InlineData("v1:AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA")]
    public void A_damaged_value_reads_as_no_token(string damaged)
    {
        TokenVault.Store("snsToken", Token);
        StoredSettings.SetString("snsToken", damaged);
        Assert.Equal(string.Empty, TokenVault.Read("snsToken"));
    }

    [Fact]
    public void A_token_sealed_under_another_key_reads_as_no_token_and_a_plain_older_value_still_reads()
    {
        TokenVault.Store("snsToken", Token);
        // Swaps the key after sealing. Read has to go by the file as it is now; a key remembered
        // from Store would still open the token and fail the next check.
        File.WriteAllBytes(KeyFile, new byte[32]);
        Assert.Equal(string.Empty, TokenVault.Read("snsToken"));

        // Without the "v1:" prefix the value is handed back as it stands, which keeps settings
        // saved unsealed readable.
        StoredSettings.SetString("snsToken", "plain-older-token");
        Assert.Equal("plain-older-token", TokenVault.Read("snsToken"));
        Assert.Equal(string.Empty, TokenVault.Read("missing"));
    }
}
