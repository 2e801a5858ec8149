namespace Valkora.Battle.Mechanics;

/// <summary>Settings of a satellite ring of orbiting bullets, nested in a skill card row.</summary>
public class SatelliteTemplate
{
    public int id;
    public int bulletCount;
    public float rotSpeed;
    public float size;
    public string bulletRes = "";
    public float bulletAtk;
}
