/*
 * Keeps a count of current contacts, fed alike by collider and bullet callbacks, and colours the
 * sprite from it. Any enter applies the flash colour; white returns only when the count falls to
 * zero, so with two overlaps the first exit leaves the tint.
 */
using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Tints the object's sprite while its trigger touches another collider or a bullet.</summary>
public sealed class ContactFlash : Behaviour, ITriggerReceiver, Valkora.Battle.Mechanics.IBulletTarget
{
    public Color FlashColor = Color.Red;
    private int _contacts;
    private SpriteRenderer? _sprite;

    public int Contacts => _contacts;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    public void OnTriggerEnter(Collider other) => Touch();

    private void Touch()
    {
        _contacts++;
        if (_sprite is not null) _sprite.Color = FlashColor;
    }

    public void OnTriggerStay(Collider other) { }

    public void OnBulletTriggerEnter(Valkora.Battle.Mechanics.BattleBullet bullet) => Touch();

    public void OnBulletTriggerExit(Valkora.Battle.Mechanics.BattleBullet bullet, int shot) => Untouch();

    public void OnTriggerExit(Collider other) => Untouch();

    private void Untouch()
    {
        // Stops at 0 on an unmatched exit; a count of -1 would turn the sprite white while a later
        // contact still lasted.
        _contacts = Math.Max(0, _contacts - 1);
        if (_contacts == 0 && _sprite is not null) _sprite.Color = Color.White;
    }
}
