namespace Tamerok.Game;

/// <summary>
/// A parrot freed from a bird cage: it homes on the enemy it was given (or flies off up and away without one),
/// strikes once as a bird does and carries its catch up until its life, counted from its release, runs out.
/// </summary>
public sealed class CageParrot : WingedAnimal
{
    /// <summary>Damage of a parrot's strike.</summary>
    public const float ParrotDamp = 1f;

    /// <summary>Flight speed while not holding anything, units per second.</summary>
    public const float Speed = 12f;

    /// <summary>The parrot has been released.</summary>
    public bool IsFlyAttack;

    /// <summary>The enemy assigned to it, or none.</summary>
    public EnemyBase? Target;

    protected override void Start()
    {
        Index = 0;
        IsFlyAttack = false;
        Damp = ParrotDamp;
        SpeedObj = SpeedObjBody;
        TimeDie = KeySave.TimeDieAnimal;
    }

    /// <summary>Releases the parrot at <paramref name="target"/>, or off into the sky when there is none.</summary>
    public void SetAttack(EnemyBase? target)
    {
        AudioManager.Instance.Live()?.GetSoundAnimal(0, 0);
        GetComponent<Animator>()?.SetTrigger(KeySave.AnimFly);
        if (GetComponent<Collider>() is { } body) body.Enabled = true;
        if (Rig is not null) Rig.IsKinematic = false;
        Target = target;
        IsFlyAttack = true;
        if (target is null)
        {
            float r1 = Engine.Random.Range(0.3f, 0.9f);
            float r2 = Engine.Random.Range(0.3f, 0.9f);
            Node.Forward = Vector3.UnitY * r1 + Vector3.UnitZ * r2;
        }
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || !Alive || !IsFlyAttack) return;
        float dt = Time.DeltaTime;
        TimeDie -= dt;
        Fly(dt);
        if (TimeDie <= 0f) Die();
    }

    private void Fly(float dt)
    {
        if (Rig is not { } rig) return;
        var catchPoint = (CatchPosObj ?? SceneObject).Node.Position;
        if (IsGetObject)
        {
            if (!Obj.Exists()) return;
            var held = Obj.Node.Position;
            if (Vector3.Distance(catchPoint, held) < 1f)
            {
                // The bird's climb, scaled by the frame time so it matches it at 60 frames a second.
                rig.Velocity = (Node.Forward + Vector3.UnitY + 0.5f * Vector3.UnitZ) * (2f * 60f * dt);
                Obj.Velocity = Direction(held, catchPoint) * (2f * SpeedObj);
            }
            else rig.Velocity = Direction(catchPoint, held) * (2f * SpeedObj);
        }
        else if (Target.Exists())
        {
            // Homing, on a dead body too: it strikes nothing there.
            var aim = Direction(catchPoint, PlayerController.AimPoint(Target));
            rig.Velocity = aim * Speed;
            if (aim != Vector3.Zero) Node.Forward = aim;
        }
        else rig.Velocity = Node.Forward * Speed;
    }
}
