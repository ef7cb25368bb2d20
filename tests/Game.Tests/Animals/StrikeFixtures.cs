namespace Tamerok.Game.Tests.Animals;

/// <summary>
/// An enemy on foot that may wear one piece a strike knocks off, and notes how hurt it was when asked for it,
/// so a test can tell whether the damage came first.
/// </summary>
internal sealed class WearingEnemy : EnemyBase
{
    /// <summary>The loose piece the first strike knocks off, or null when it wears nothing that comes off.</summary>
    public Rigidbody? Wear;

    /// <summary>Health when the first strike asked for a wearable; NaN until then.</summary>
    public float HealthAtWear = float.NaN;

    /// <summary>The hit zone number the first strike asked with.</summary>
    public int WearZone = -1;

    public override Rigidbody? takewear(int val)
    {
        if (!float.IsNaN(HealthAtWear)) return null;
        HealthAtWear = Health;
        WearZone = val;
        return Wear;
    }
}

internal static class StrikeFixtures
{
    /// <summary>The radius of the humanoid figure's forearm, its thinnest limb.</summary>
    public const float ForearmRadius = 0.065f;

    /// <summary>
    /// A one-zone enemy standing on a ledge of its own at <paramref name="at"/>: a kinematic zone one unit up (hit
    /// zone 0), a sphere or an upright forearm-thin capsule, and optionally a loose piece to knock off.
    /// </summary>
    public static WearingEnemy Post(GameHarness h, Vector3 at, float health = 5f, bool giant = false, bool wears = false, bool thin = false)
    {
        var parent = h.Player.ParentAnimal!;
        var ledge = h.Engine.CreateObject("Ledge", parent);
        ledge.Node.Position = at - new Vector3(0f, 0.5f, 0f);
        ledge.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 1f);

        var root = h.Engine.CreateObject("Post", parent);
        root.Node.Position = at;
        root.Layer = EnemyBase.LayerEnemy;
        root.SetActive(false);
        var zone = new SceneObject("Zone", root) { Layer = EnemyBase.LayerEnemy };
        zone.Node.LocalPosition = Vector3.UnitY;
        var body = zone.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        if (thin)
        {
            var limb = zone.AddComponent<CapsuleCollider>();
            limb.Radius = ForearmRadius;
            limb.Height = 0.34f;
        }
        else zone.AddComponent<SphereCollider>().Radius = 0.3f;
        zone.AddComponent<Skeleton>();
        var enemy = root.AddComponent<WearingEnemy>();
        enemy.Health = health;
        enemy.IsErrorAttack = giant;
        enemy.enemyType = TypeEnemy.EneToilet;
        if (wears) enemy.Wear = Loose(h, at + new Vector3(0f, 2f, 0.5f), KeySave.TagItem);
        root.SetActive(true);
        return enemy;
    }

    /// <summary>A loose, weightless body at <paramref name="at"/> with a small sphere collider.</summary>
    public static Rigidbody Loose(GameHarness h, Vector3 at, string tag = SceneObject.Untagged, bool kinematic = false)
    {
        var o = h.Engine.CreateObject("Loose", h.Player.ParentAnimal);
        o.Tag = tag;
        o.Node.Position = at;
        var body = o.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.IsKinematic = kinematic;
        o.AddComponent<SphereCollider>().Radius = 0.15f;
        return body;
    }

    /// <summary>The zone's body of a one-zone enemy.</summary>
    public static Rigidbody ZoneBody(EnemyBase enemy) => enemy.Arr_Skelet[0].GetComponent<Rigidbody>()!;
}
