using Valkora.Engine;

namespace Valkora.DevTools;

/// <summary>Tints the object's sprite while its trigger touches another collider.</summary>
public sealed class ContactFlash : Behaviour, ITriggerReceiver
{
    public Color FlashColor = Color.Red;
    private int _contacts;
    private SpriteRenderer? _sprite;

    public int Contacts => _contacts;

    protected override void Awake() => _sprite = GetComponent<SpriteRenderer>();

    public void OnTriggerEnter(Collider other)
    {
        _contacts++;
        if (_sprite is not null) _sprite.Color = FlashColor;
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        _contacts = Math.Max(0, _contacts - 1);
        if (_contacts == 0 && _sprite is not null) _sprite.Color = Color.White;
    }
}
