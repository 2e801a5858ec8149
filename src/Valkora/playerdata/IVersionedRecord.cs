namespace Valkora.PlayerData;

/// <summary>
/// A record kept in the stored settings under the user id followed by its name and on the game server under its
/// name, with a version that every save raises and the login merge compares. Saved and loaded only through
/// <see cref="RecordStore"/>.
/// </summary>
public interface IVersionedRecord
{
    /// <summary>The record name: stored-key suffix, <c>dataType</c> of its save and member of the server's answer.</summary>
    string RecordName { get; }

    /// <summary>The JSON member holding the version.</summary>
    string VersionMember => "versionData";

    /// <summary>Whether a copy an older installation kept under the bare name is moved under the user id at login.</summary>
    bool MovesBareNameCopy => true;

    /// <summary>Raises the version by one and names the user saving it.</summary>
    void Stamp(string userId);
}
