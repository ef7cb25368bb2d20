using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The bee of bee levels: flies straight along its launch direction, as fast as a bird, for up to five seconds.
/// Its first touch of an enemy's body part is a sting: it sticks there, hurts the enemy, angers its face and may
/// knock off that zone's wearable, then stings on for a second and is gone. The zone it touched shows one more
/// sting mark on the enemy, once per bee.
/// </summary>
public sealed class AnimalBee : AnimalBase
{
    /// <summary>Damage of a sting.</summary>
    public const float BeeDamp = 1f;

    /// <summary>Seconds the sting animation plays before the bee is gone.</summary>
    public const float StingSeconds = 1f;

    /// <summary>Flight speed, units per second; drawn at start-up.</summary>
    public int SpeedRandom;

    /// <summary>The model; plays the sting.</summary>
    public Animator? Anim;

    /// <summary>The bee's heading at start-up: its flight direction for its whole life.</summary>
    public Vector3 ForwardBase;

    /// <summary>The bee has already been counted for a sting mark.</summary>
    public bool IsStingBee;

    protected override void Start()
    {
        Index = PlayerController.TypeBee;
        Damp = BeeDamp;
        TimeDie = KeySave.TimeDieAnimal;
        SpeedRandom = Engine.Random.Range(AnimalBird.SpeedMin, AnimalBird.SpeedMax);
        ForwardBase = Node.Forward;
        IsStingBee = false;
        AudioManager.Instance.Live()?.GetSoundBee();
        PowerGold();
    }

    /// <summary>True the first time only: a hit zone asks it once per sting mark.</summary>
    public bool HasStingBee()
    {
        if (IsStingBee) return false;
        IsStingBee = true;
        return true;
    }

    // Also after the bee has ended, until it is gone: one that ran out of time flies on through its last second.
    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        TimeDie -= Time.DeltaTime;
        if (!IsGetObject && Rig is { } rig) rig.Velocity = ForwardBase * SpeedRandom;
        if (TimeDie <= 0f) Die();
    }

    /// <summary>The first touch of an enemy's body part stops the bee there; on an enemy on foot it is a sting.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        if (!Alive || IsGetObject) return;
        string tag = collision.Tag;
        if (tag != KeySave.TagEnemy && tag != KeySave.TagRagDoll) return;
        if (Rig is { } rig) rig.IsKinematic = true;
        var zone = collision.SceneObject.GetComponent<Skeleton>();
        Ene = zone?.Main.Live();
        Obj = collision.Rigidbody;
        IsGetObject = true;
        // A rider's body has no enemy on foot: the bee stays where it stopped until its time runs out.
        if (Ene is not { } enemy) return;
        enemy.GetAttack(Damp);
        enemy.FaceTexture();
        enemy.takewear(zone!.indexWear);
        Stick(collision.SceneObject);
        Die();
    }

    // Stuck in the body part, it moves with it; it no longer bumps into anything.
    private void Stick(SceneObject part)
    {
        Node.SetParent(part.Node, keepWorld: true);
        if (GetComponent<Collider>() is { } body) body.Enabled = false;
    }

    /// <summary>Ends the bee: it plays its sting for a second, then it is gone.</summary>
    public override void Die()
    {
        if (!Alive) return;
        Alive = false;
        StartSequence(timeDie());
    }

    private IEnumerator timeDie()
    {
        Anim?.SetTrigger(KeySave.AnimAttack);
        yield return Wait.Seconds(StingSeconds);
        End();
    }
}
