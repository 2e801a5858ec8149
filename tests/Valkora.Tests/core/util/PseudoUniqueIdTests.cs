/*
 * Checks how PseudoUniqueId gets an installation's id and group and keeps both in StoredSettings.
 * A stored id or group record is used when it can be read; otherwise a new one is made and stored.
 * Tests write the settings first, because GetGroup and Get take their values from there.
 */
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Tests.Core;

public class PseudoUniqueIdTests
{
    /// <summary>
    /// The last digit decides: 7 mod 4 is 3, plus 1 gives group 4, while c is 12, which gives 0 and
    /// so group 1.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcde7", 4)]
    [InlineData("0123456789abcdef0123456789abcdec", 1)]
    [InlineData("0123456789abcdef0123456789abcde0", 1)]
    [InlineData("0123456789abcdef0123456789abcdef", 4)]
    [InlineData("0123456789abcdef0123456789abcde2", 3)]
    public void Group_is_the_last_hex_digit_mod_4_plus_1_and_is_stored(string id, int expected)
    {
        using var state = new CoreTestState();
        // The padding shows that surrounding spaces are trimmed from the stored id before use.
        StoredSettings.SetString("pseudo_unique_id", "  " + id + " ");

        Assert.Equal(expected, PseudoUniqueId.GetGroup());
        Assert.Equal(id, PseudoUniqueId.Get());
        Assert.Equal("{\"group\":" + expected + ",\"forceGroup\":-1}", StoredSettings.GetString("pseudo_user_group"));
    }

    [Fact]
    public void A_new_installation_gets_a_stored_32_digit_lowercase_hex_id()
    {
        using var state = new CoreTestState();

        string id = PseudoUniqueId.Get();

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, StoredSettings.GetString("pseudo_unique_id"));
        // Clears the id held in memory, so the next Get has to return the stored one.
        CoreTestState.ResetPseudoId();
        Assert.Equal(id, PseudoUniqueId.Get());
    }

    [Fact]
    public void A_stored_record_without_forceGroup_keeps_the_force_unset()
    {
        using var state = new CoreTestState();
        StoredSettings.SetString("pseudo_unique_id", "0123456789abcdef0123456789abcde7");
        StoredSettings.SetString("pseudo_user_group", "{\"group\":2}");

        // The stored group wins: the id ends in 7 and would give 4.
        Assert.Equal(2, PseudoUniqueId.GetGroup());
        Assert.Equal(-1, PseudoUniqueId.groupInfo.forceGroup);
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"group\":\"three\"}")]
    public void An_unreadable_group_record_is_logged_and_a_new_group_is_drawn(string stored)
    {
        using var state = new CoreTestState();
        StoredSettings.SetString("pseudo_unique_id", "0123456789abcdef0123456789abcde2");
        StoredSettings.SetString("pseudo_user_group", stored);

        // The replacement comes from the id, not from chance: its last digit 2 gives group 3,
        // which then overwrites the bad record.
        Assert.Equal(3, PseudoUniqueId.GetGroup());
        Assert.True(state.Log.Contains(LogLevel.Warning, "stored group record cannot be read"));
        Assert.Equal("{\"group\":3,\"forceGroup\":-1}", StoredSettings.GetString("pseudo_user_group"));
    }
}
