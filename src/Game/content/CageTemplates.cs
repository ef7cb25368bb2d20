/*
 * Builds a level's cages out of primitives and hands back the cage component with its references
 * filled in. BuildIslandCage places a root from the level file and picks a builder by kind; each
 * of those adds its own cage component, lets Closed fit bars, burst and trigger volume, and then
 * puts the occupant in. BuildEndCage stands apart: it lays its own bars through the shared Bars
 * helper and does not go through Closed. The animator controllers are built on first use and then
 * shared by all animals of that kind. Their clips address parts by name, so renaming a part means
 * renaming it in the clips too.
 */
using static Tamerok.Game.SceneryKit;

namespace Tamerok.Game;

/// <summary>
/// Builds the cages of a level template: the island cages (parrots, a boar, a skunk) that open against the
/// island's enemies, and the end cage with its rescued animal.
/// </summary>
public static class CageTemplates
{
    /// <summary>Across the bars of an island cage, and of the boar's larger one, units.</summary>
    public const float CageSize = 1.4f, BoarCageSize = 1.9f;

    /// <summary>Names of the parts the animals' clips move.</summary>
    public const string Legs = "Legs", HeadPart = "Head", TailPart = "Tail", BodyPart = "Body";

    /// <summary>
    /// These materials are created once with the class, and the same objects are handed to the
    /// pieces of each cage built.
    /// </summary>
    private static readonly Material BoarHide = Lit("Boar Hide", 0x6D4C41);
    private static readonly Material BoarMane = Lit("Boar Mane", 0x3E2723);
    private static readonly Material Snout = Lit("Snout", 0xE8A0A0);
    private static readonly Material Tusk = Lit("Tusk", 0xFFF8E1);
    private static readonly Material SkunkFur = Lit("Skunk Fur", 0x263238);
    private static readonly Material SkunkStripe = Lit("Skunk Stripe", 0xF5F5F5);
    private static readonly Material Spray = new("Spray") { Color = Color.FromHex(0x9CCC65), Unlit = true };
    private static readonly Material Dust = Lit("Cage Dust", 0xD7CCC8);

    /// <summary>
    /// The index only goes into the object's name. A kind other than Boar or Skunk falls through to
    /// a bird cage, the one case that reads file.Parrots.
    /// </summary>
    public static IslandCage BuildIslandCage(SceneObject island, CageFile file, int index)
    {
        var o = Point(island, "Cage " + index + " (" + file.Kind + ")", file.Position, file.Facing);
        return file.Kind switch
        {
            CageKinds.Boar => BuildBoarCage(o),
            CageKinds.Skunk => BuildSkunkCage(o),
            _ => BuildBirdCage(o, file.Parrots),
        };
    }

    private static BirdIslandCage BuildBirdCage(SceneObject o, int parrots)
    {
        var cage = o.AddComponent<BirdIslandCage>();
        // Has to run before the perch is added, because Closed is what sets cage.Model, the
        // perch's parent. The parrots hang from the cage root instead, so hiding or moving the
        // bars takes the perch along but not the birds.
        Closed(o, cage, CageSize);
        // On a perch across the middle, side by side, all looking out of the front.
        var birds = new CageParrot[parrots];
        // The birds share 80% of the cage's width, centred on x = 0. Three parrots get 1.12 / 3 =
        // 0.373 units each and sit at x = -0.373, 0 and 0.373; a single one sits at 0. Math.Max
        // keeps the divisor at 1 or more when there are no parrots, and the loop then builds none.
        float spacing = CageSize * 0.8f / Math.Max(parrots, 1);
        // The roll of 90 degrees about Z lays the upright cylinder along X, the line the parrots
        // are spread on.
        Part(cage.Model!, "Perch", PrimitiveType.Cylinder, Wood, new Vector3(0f, 0.55f, 0f), new Vector3(0.06f, CageSize * 0.45f, 0.06f), new Vector3(0f, 0f, 90f));
        for (int i = 0; i < parrots; i++)
            birds[i] = AnimalTemplates.BuildParrot(o, "Parrot " + i, new Vector3((i - (parrots - 1) * 0.5f) * spacing, 0.8f, 0f));
        cage.cageParrots = birds;
        return cage;
    }

    private static BoarIslandCage BuildBoarCage(SceneObject o)
    {
        var cage = o.AddComponent<BoarIslandCage>();
        Closed(o, cage, BoarCageSize);
        cage.boar = BuildBoar(o);
        // At 1.9 + 0.8 = 2.7 units up, the arrow floats clear of the roof, which lies at the
        // cage's size.
        cage.Arrow = Markers.Arrow(o, new Vector3(0f, BoarCageSize + 0.8f, 0f));
        return cage;
    }

    private static SkunkIslandCage BuildSkunkCage(SceneObject o)
    {
        var cage = o.AddComponent<SkunkIslandCage>();
        Closed(o, cage, CageSize);
        cage.Skunk = BuildSkunk(o);
        // The cloud hangs about while the enemies take fright.
        cage.SkunkFX = Markers.Burst(o, "SkunkFX", new Vector3(0f, 0.6f, 0f), Spray, 9, 0.9f, 2.2f, 2.5f);
        return cage;
    }

    // The bars, the burst it opens with, and the trigger volume a launched animal opens it by.
    private static void Closed(SceneObject o, IslandCage cage, float size)
    {
        // The bars get an object of their own, so cage.Model can be switched or moved without
        // touching the occupant, the burst or the trigger, which hang from the root.
        var bars = new SceneObject("Model", o);
        Bars(bars, size);
        cage.Model = bars;
        // Position and last argument scale with the cage, so the boar's larger cage needs no
        // numbers of its own here.
        cage.Vfx = Markers.Burst(o, "Vfx", new Vector3(0f, size * 0.6f, 0f), Dust, 8, 0.6f, size * 0.7f);
        // The volume overhangs the floor by 0.2 on each side, so an animal is noticed before it
        // reaches the bars. For the 1.4 cage it is 1.8 wide and runs from y = -0.1 to 1.5.
        ObstacleTemplates.Trigger(o, new Vector3(0f, size * 0.5f, 0f), new Vector3(size + 0.4f, size + 0.2f, size + 0.4f));
    }

    // A boar facing the cage's front: kinematic and with its colliders off until it is freed.
    private static Boar BuildBoar(SceneObject cage)
    {
        var o = Point(cage, "Boar", Vector3.Zero);
        var rig = o.AddComponent<Rigidbody>();
        rig.Mass = 30f;
        rig.IsKinematic = true;
        // The collider is a sphere, which would roll along the ground once the body is no longer
        // kinematic.
        rig.Constraints = RigidbodyConstraints.FreezeRotation;
        var body = o.AddComponent<SphereCollider>();
        body.Radius = 0.42f;
        // With a radius of 0.42 the sphere's underside is 0.03 above the root's origin, so the
        // boar starts just clear of the floor it is placed on.
        body.Center = new Vector3(0f, 0.45f, 0f);
        body.Enabled = false;
        // Reaches ahead of the snout, so it strikes before the body bumps into anyone.
        var reach = ObstacleTemplates.Trigger(o, new Vector3(0f, 0.6f, 0.45f), new Vector3(1.2f, 1.2f, 1.8f));
        // The volume runs from z = -0.45 to 1.35, past the snout at about 1.05 and the body
        // sphere's front at 0.42. A further collider added to the boar must start disabled as
        // well, or it would be live inside the cage.
        reach.Enabled = false;

        // The animated parts sit below this object, so the clips never move the root that carries
        // the Rigidbody. The head is a child of the trunk and bobs with it, while the legs are a
        // sibling and stay down.
        var model = Point(o, "Model", Vector3.Zero);
        var trunk = Point(model, BodyPart, Vector3.Zero);
        Part(trunk, "Hide", PrimitiveType.Sphere, BoarHide, new Vector3(0f, 0.62f, 0f), new Vector3(0.85f, 0.7f, 1.3f));
        Part(trunk, "Mane", PrimitiveType.Cube, BoarMane, new Vector3(0f, 0.98f, 0f), new Vector3(0.12f, 0.16f, 1f));
        var head = Point(trunk, HeadPart, new Vector3(0f, 0.62f, 0.6f));
        Part(head, "Skull", PrimitiveType.Sphere, BoarHide, new Vector3(0f, 0f, 0.12f), new Vector3(0.55f, 0.5f, 0.6f));
        Part(head, "Snout", PrimitiveType.Cylinder, Snout, new Vector3(0f, -0.05f, 0.45f), new Vector3(0.26f, 0.06f, 0.26f), new Vector3(90f, 0f, 0f));
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            Part(head, side < 0f ? "Tusk.L" : "Tusk.R", PrimitiveType.Cone, Tusk, new Vector3(0.13f * side, -0.08f, 0.4f), new Vector3(0.07f, 0.22f, 0.07f), new Vector3(-20f, 0f, 0f));
            Part(head, side < 0f ? "Ear.L" : "Ear.R", PrimitiveType.Cone, BoarMane, new Vector3(0.17f * side, 0.28f, 0f), new Vector3(0.14f, 0.22f, 0.1f));
            Part(head, side < 0f ? "Eye.L" : "Eye.R", PrimitiveType.Sphere, BoarMane, new Vector3(0.16f * side, 0.1f, 0.34f), new Vector3(0.07f));
        }
        // One pivot at ground level carries all four legs, so the run clip rocks them together. In
        // the loop, i % 2 picks the side and i < 2 the front pair: leg 0 is front left, leg 3 back
        // right.
        var legs = Point(model, Legs, Vector3.Zero);
        for (int i = 0; i < 4; i++)
            Part(legs, "Leg " + i, PrimitiveType.Cylinder, BoarMane, new Vector3(i % 2 == 0 ? -0.24f : 0.24f, 0.18f, i < 2 ? 0.35f : -0.35f), new Vector3(0.14f, 0.2f, 0.14f));
        var anim = model.AddComponent<Animator>();
        anim.Controller = BoarMoves.Value;

        var boar = o.AddComponent<Boar>();
        boar.Anim = anim;
        boar.hideVfx = Markers.Burst(o, "HideVfx", new Vector3(0f, 0.6f, 0f), Dust, 6, 0.5f, 1f);
        return boar;
    }

    // Waits with its head down, runs with a rocking trot once freed, and tosses its head at each strike.
    private static readonly Lazy<AnimatorController> BoarMoves = new(() =>
    {
        var c = new AnimatorController("Boar").AddTrigger(KeySave.AnimRescue).AddTrigger(KeySave.AnimAttack);
        var wait = new AnimationClip("Wait", 2f, loop: true)
            .Rotate(HeadPart, t => new Vector3(10f + 5f * Curves.Wave(t), 0f, 0f));
        // The absolute value keeps the trunk at or above its rest height, so the trot only ever
        // lifts it.
        var run = new AnimationClip("Run", 0.35f, loop: true)
            .Move(BodyPart, t => new Vector3(0f, 0.06f * MathF.Abs(Curves.Wave(t, 0.5f)), 0f))
            .Rotate(Legs, t => new Vector3(12f * Curves.Wave(t), 0f, 0f));
        // The half sine is 0 at t = 0 and t = 1 and peaks at t = 0.5, so the head leaves from and
        // returns to its rest angle.
        var toss = new AnimationClip("Attack", 0.4f)
            .Rotate(HeadPart, t => new Vector3(-35f * MathF.Sin(MathF.PI * t), 0f, 0f));
        var idle = c.AddState("Wait", wait);
        var running = c.AddState("Run", run);
        var attack = c.AddState("Attack", toss);
        c.AddTransition(idle, running, 0.1f).OnTrigger(KeySave.AnimRescue);
        // An attack can start from any state but leads only to Run. One triggered while the boar
        // still waits would therefore end with it running, not waiting.
        c.AddAnyStateTransition(attack, 0.05f).OnTrigger(KeySave.AnimAttack);
        c.AddTransition(attack, running, 0.1f).AtExitTime(1f);
        return c;
    });

    // A skunk facing the cage's front, its bushy tail curled up behind.
    private static SceneObject BuildSkunk(SceneObject cage)
    {
        // Unlike the boar, the skunk is given no Rigidbody, collider or script here. It has no
        // Model level either, so its Animator sits on the root itself.
        var o = Point(cage, "Skunk", Vector3.Zero);
        var trunk = Point(o, BodyPart, Vector3.Zero);
        Part(trunk, "Fur", PrimitiveType.Sphere, SkunkFur, new Vector3(0f, 0.32f, 0f), new Vector3(0.5f, 0.42f, 0.8f));
        Part(trunk, "Stripe", PrimitiveType.Cube, SkunkStripe, new Vector3(0f, 0.52f, 0f), new Vector3(0.12f, 0.06f, 0.7f));
        Part(trunk, "Face", PrimitiveType.Sphere, SkunkFur, new Vector3(0f, 0.36f, 0.42f), new Vector3(0.32f, 0.3f, 0.36f));
        Part(trunk, "Blaze", PrimitiveType.Cube, SkunkStripe, new Vector3(0f, 0.46f, 0.5f), new Vector3(0.05f, 0.04f, 0.2f));
        Part(trunk, "Nose", PrimitiveType.Sphere, SkunkStripe, new Vector3(0f, 0.34f, 0.6f), new Vector3(0.07f));
        // The pivot is at the tail's base on the rump, so turning this one part swings brush and
        // tip together.
        var tail = Point(trunk, TailPart, new Vector3(0f, 0.4f, -0.35f));
        Part(tail, "Brush", PrimitiveType.Capsule, SkunkFur, new Vector3(0f, 0.3f, -0.1f), new Vector3(0.32f, 0.3f, 0.32f), new Vector3(-25f, 0f, 0f));
        Part(tail, "Tip", PrimitiveType.Sphere, SkunkStripe, new Vector3(0f, 0.62f, -0.22f), new Vector3(0.22f));
        var legs = Point(o, Legs, Vector3.Zero);
        for (int i = 0; i < 4; i++)
            Part(legs, "Leg " + i, PrimitiveType.Cylinder, SkunkFur, new Vector3(i % 2 == 0 ? -0.14f : 0.14f, 0.08f, i < 2 ? 0.22f : -0.22f), new Vector3(0.08f, 0.09f, 0.08f));
        o.AddComponent<Animator>().Controller = SkunkMoves.Value;
        return o;
    }

    // Sits swishing its tail; walks with a waddle; sprays with its tail straight up and quivering.
    private static readonly Lazy<AnimatorController> SkunkMoves = new(() =>
    {
        var c = new AnimatorController("Skunk").AddTrigger(KeySave.AnimWalk).AddTrigger(KeySave.AnimAttack);
        var sit = new AnimationClip("Sit", 1.5f, loop: true)
            .Rotate(TailPart, t => new Vector3(0f, 0f, 12f * Curves.Wave(t)));
        var walk = new AnimationClip("Walk", 0.4f, loop: true)
            .Rotate(BodyPart, t => new Vector3(0f, 0f, 6f * Curves.Wave(t)))
            .Rotate(Legs, t => new Vector3(15f * Curves.Wave(t), 0f, 0f));
        // The tail holds a fixed 20 degrees about X while only the Z angle quivers. The clip loops
        // because the state lasts longer than one 0.3 pass.
        var spray = new AnimationClip("Spray", 0.3f, loop: true)
            .Rotate(TailPart, t => new Vector3(20f, 0f, 8f * Curves.Wave(t, 2f)));
        var sitting = c.AddState("Sit", sit);
        var walking = c.AddState("Walk", walk);
        var spraying = c.AddState("Spray", spray);
        c.AddTransition(sitting, walking, 0.1f).OnTrigger(KeySave.AnimWalk);
        // Spray can be entered only from Walk, so AnimWalk must be triggered before AnimAttack can
        // take effect. No transition leads back to Sit.
        c.AddTransition(walking, spraying, 0.1f).OnTrigger(KeySave.AnimAttack);
        // After spraying it walks on.
        c.AddTransition(spraying, walking, 0.2f).AtExitTime(6f);
        return c;
    });

    /// <summary>
    /// The file's type and animal are only passed on in animalUnPack; the figure in the cage is
    /// built the same whatever they say.
    /// </summary>
    public static AnimalCage BuildEndCage(SceneObject level, EndCageFile file)
    {
        var o = Point(level, "AnimalCage", file.Position, file.Facing);
        var cage = o.AddComponent<AnimalCage>();
        cage.animalUnPack = new AnimalUnPack { TypeIndex = file.Type, IndexAnimal = file.Animal };
        var bars = new SceneObject("ModelCage", o);
        Bars(bars, 1.8f);
        cage.ModelCage = bars;
        var animal = new SceneObject("Animal", o);
        Part(animal, "Body", PrimitiveType.Sphere, Trunk, new Vector3(0f, 0.6f, 0f), new Vector3(0.9f, 0.8f, 1.1f));
        Part(animal, "Head", PrimitiveType.Sphere, Trunk, new Vector3(0f, 1.1f, -0.45f), new Vector3(0.5f, 0.5f, 0.5f));
        var anim = animal.AddComponent<Animator>();
        anim.Controller = CagedAnimal.Value;
        cage.Anim = anim;
        cage.Vfx = Markers.Burst(o, "Vfx", new Vector3(0f, 1.2f, 0f), Glow, 10, 1.4f, 0.6f);
        // In front of the cage (it faces along its facing): the player looks here, and walks here when a truck follows.
        cage.LookPos = Point(o, "LookPos", new Vector3(0f, 0f, 1.8f));
        return cage;
    }

    // The caged animal sways while it waits and hops for joy once freed.
    private static readonly Lazy<AnimatorController> CagedAnimal = new(() =>
    {
        var c = new AnimatorController("CagedAnimal").AddTrigger(KeySave.AnimRescue);
        var wait = new AnimationClip("Wait", 2f, loop: true)
            .Rotate("Head", t => new Vector3(0f, 25f * MathF.Sin(t * MathF.Tau), 0f));
        // Head and Body are siblings here, not parent and child, so both need the same curve or
        // the head would part from the body in the hop.
        var hop = new AnimationClip("Rescue", 0.6f, loop: true)
            .Move("Body", t => new Vector3(0f, 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f))
            .Move("Head", t => new Vector3(0f, 0.5f * MathF.Abs(MathF.Sin(t * MathF.PI)), 0f));
        var idle = c.AddState("Wait", wait);
        var rescue = c.AddState("Rescue", hop);
        // There is no way back: once triggered, the hop loops for good.
        c.AddTransition(idle, rescue, 0.1f).OnTrigger(KeySave.AnimRescue);
        return c;
    });

    private static void Bars(SceneObject cage, float size)
    {
        // A cage is as tall as it is wide.
        float h = size;
        Part(cage, "Floor", PrimitiveType.Cube, Wood, new Vector3(0f, 0.05f, 0f), new Vector3(size, 0.1f, size));
        Part(cage, "Roof", PrimitiveType.Cube, Wood, new Vector3(0f, h, 0f), new Vector3(size, 0.1f, size));
        for (int i = 0; i < 8; i++)
        {
            // The eight bars stand 45 degrees apart in a ring whose radius, 0.48 of the size,
            // keeps them just inside the square floor's edge. For the 1.4 cage that is 0.672
            // against 0.7, and bar 2 stands at the middle of the front.
            float a = i * MathF.Tau / 8f;
            var at = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * (size * 0.48f) + new Vector3(0f, h * 0.5f, 0f);
            Part(cage, "Bar " + i, PrimitiveType.Cylinder, Metal, at, new Vector3(0.08f, h * 0.5f, 0.08f));
        }
    }
}
