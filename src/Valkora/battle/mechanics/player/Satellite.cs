using System.Numerics;
using Newtonsoft.Json;
using Valkora.Core;
using Valkora.Engine;

namespace Valkora.Battle.Mechanics;

/// <summary>A ring of persistent bullets that spins around the fighter.</summary>
public class Satellite : ExtensionObject
{
    public Transform? m_bulletCont;
    public int m_BulletCount = 3;
    public float m_Size = 1f;
    public float m_Speed = 1f;
    public bool m_RotateSatellite = true;
    public float rotDelta = 300f;
    public bool isRunning;
    public Vector3 currEuler;
    public SatelliteTemplate? satelliteTmpl;
    public readonly List<BattleBullet> bullets = new();

    public override Type extensionType => Type.Satellite;

    protected override void Awake()
    {
        base.Awake();
        GameObject.Layer = GameConst.STAGE_UNIT_LAYER_P;
        bulletLayer = GameConst.STAGE_BULLET_LAYER_P;
        m_IsPlayer = true;
    }

    public void SetSatelliteTemplate(SatelliteTemplate? template)
    {
        satelliteTmpl = template;
        CommitSatelliteTemplate();
    }

    /// <summary>Reads the settings from JSON; text that does not parse leaves the satellite without settings.</summary>
    public void SetSatelliteTemplate(string json)
    {
        SatelliteTemplate? parsed;
        try { parsed = JsonConvert.DeserializeObject<SatelliteTemplate>(json); }
        catch (JsonException) { parsed = null; }
        SetSatelliteTemplate(parsed);
    }

    public void CommitSatelliteTemplate()
    {
        if (satelliteTmpl is null) return;
        m_BulletCount = satelliteTmpl.bulletCount;
        m_Speed = satelliteTmpl.rotSpeed;
        m_Size = satelliteTmpl.size;
    }

    public void SetBulletProperty(BattleBullet bullet)
    {
        bullet.m_IsPersistent = true;
        bullet.atk = satelliteTmpl?.bulletAtk ?? bullet.atk;
        bullet.SetLayer(bulletLayer);
    }

    /// <summary>Releases the previous ring and builds a new one from the settings.</summary>
    public override void ToRun()
    {
        var pool = BulletPool.instance;
        ReleaseBullets(pool);
        if (satelliteTmpl is null || pool is null) return;
        var cont = m_bulletCont ?? Transform;
        for (int i = 0; i < m_BulletCount; i++)
        {
            var b = pool.GetBattleBullet(satelliteTmpl.bulletRes);
            if (b is null) continue;
            SetBulletProperty(b);
            // The ring's bullets ride on the ring: each has an object under the container that places it.
            var held = b.AttachTo(cont).Transform;
            if (m_RotateSatellite) held.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 360f / m_BulletCount * i * EulerMath.Deg2Rad);
            // The template's offset puts the bullet out on the ring, ahead along its own turned axis.
            held.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, b.kind.traits.offset), held.LocalRotation);
            bullets.Add(b);
        }
        cont.LocalScale = new Vector3(m_Size);
        Transform.Rotation = Quaternion.Identity;
        isRunning = true;
    }

    public override void StopRun() => isRunning = false;

    /// <summary>Runs the unit's own step, then keeps only its yaw and spins about y.</summary>
    public override void UpdateState(float delta)
    {
        base.UpdateState(delta);
        if (!isRunning) return;
        currEuler = EulerMath.ToEuler(Transform.Rotation);
        float yaw = currEuler.Y + (rotDelta * delta * m_Speed);
        Transform.Rotation = EulerMath.FromEuler(0f, yaw, 0f);
    }

    public override void Clear()
    {
        base.Clear();
        ReleaseBullets(BulletPool.Existing);
    }

    private void ReleaseBullets(BulletPool? pool)
    {
        for (int i = bullets.Count - 1; i >= 0; i--) pool?.Release(bullets[i]);
        bullets.Clear();
    }
}
