namespace Tamerok.Bench;

internal enum PartShape
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// One body of a ragdoll in world terms, its shape centred on the body: a box of <see cref="Size"/>, a sphere of
/// radius Size.X, or a capsule of radius Size.X and total height Size.Y along the body's Y axis. A part with a
/// parent hangs from it by a ball-socket joint at <see cref="Anchor"/> with a cone and a twist limit about <see cref="Axis"/>.
/// </summary>
internal sealed record PartSpec(
    PartShape Shape, Vector3 Size, Vector3 Position, Quaternion Rotation, float Mass,
    int Parent, Vector3 Anchor, Vector3 Axis, float Swing, float LowTwist, float HighTwist);

/// <summary>
/// The benchmark scene, as plain data so that both worlds get the same bodies: 30 ragdolls of 11 bodies dropped
/// tumbling onto a ground, and 60 small spheres shot at them at 30–34 units per second, all again every 2 s.
/// </summary>
internal sealed class RagdollScene
{
    public const int Ragdolls = 30;
    public const int Spheres = 60;
    public const float SphereRadius = 0.15f;
    public const float SphereMass = 0.5f;
    public const int StepsPerVolley = 100;
    public const float Friction = 0.5f;

    public readonly List<PartSpec[]> Bodies = [];
    private readonly List<(Vector3 Position, Vector3 Velocity)[]> volleys = [];

    public RagdollScene(int seed, int steps)
    {
        var random = new Random(seed);
        var template = Template();
        for (int i = 0; i < Ragdolls; i++)
        {
            var at = new Vector3((i % 6 - 2.5f) * 2.4f, 1f + (float)random.NextDouble() * 2f, (i / 6 - 2f) * 2.4f);
            var tilt = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f));
            var turn = Quaternion.CreateFromAxisAngle(tilt, ((float)random.NextDouble() - 0.5f) * 1.2f)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)random.NextDouble() * MathF.Tau);
            Bodies.Add(template.Select(p => p with
            {
                Position = at + Vector3.Transform(p.Position, turn),
                Rotation = turn * p.Rotation,
                Anchor = at + Vector3.Transform(p.Anchor, turn),
                Axis = Vector3.Transform(p.Axis, turn),
            }).ToArray());
        }
        for (int v = 0; v * StepsPerVolley < steps; v++) volleys.Add(Volley(random));
    }

    /// <summary>Where each sphere starts and how fast it flies, for the volley starting at <paramref name="step"/>; null between volleys.</summary>
    public (Vector3 Position, Vector3 Velocity)[]? VolleyAt(int step) =>
        step % StepsPerVolley == 0 && step / StepsPerVolley < volleys.Count ? volleys[step / StepsPerVolley] : null;

    private (Vector3, Vector3)[] Volley(Random random)
    {
        var shots = new (Vector3, Vector3)[Spheres];
        for (int i = 0; i < Spheres; i++)
        {
            float angle = (float)random.NextDouble() * MathF.Tau;
            var from = new Vector3(MathF.Cos(angle) * 14f, 1f + (float)random.NextDouble(), MathF.Sin(angle) * 14f);
            var target = Bodies[random.Next(Ragdolls)][1].Position with { Y = 0.4f + (float)random.NextDouble() * 0.6f };
            float speed = 30f + (float)random.NextDouble() * 4f;
            shots[i] = (from, Vector3.Normalize(target - from) * speed);
        }
        return shots;
    }

    /// <summary>An upright ragdoll about 1.8 units tall, standing at the origin.</summary>
    private static PartSpec[] Template()
    {
        var alongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        var parts = new List<PartSpec>
        {
            new(PartShape.Box, new(0.36f, 0.22f, 0.22f), new(0f, 1f, 0f), Quaternion.Identity, 3f, -1, default, default, 0f, 0f, 0f),
            new(PartShape.Box, new(0.4f, 0.34f, 0.24f), new(0f, 1.32f, 0f), Quaternion.Identity, 3f, 0, new(0f, 1.11f, 0f), Vector3.UnitY, 25f, -15f, 15f),
            new(PartShape.Sphere, new(0.13f), new(0f, 1.66f, 0f), Quaternion.Identity, 1f, 1, new(0f, 1.5f, 0f), Vector3.UnitY, 35f, -40f, 40f),
        };
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            int chest = 1;
            parts.Add(new(PartShape.Capsule, new(0.1f, 0.36f, 0f), new(0.4f * side, 1.4f, 0f), alongX, 1f, chest, new(0.22f * side, 1.4f, 0f), new(side, 0f, 0f), 60f, -30f, 30f));
            parts.Add(new(PartShape.Capsule, new(0.1f, 0.36f, 0f), new(0.76f * side, 1.4f, 0f), alongX, 1f, parts.Count - 1, new(0.58f * side, 1.4f, 0f), new(side, 0f, 0f), 50f, -20f, 20f));
            parts.Add(new(PartShape.Capsule, new(0.11f, 0.46f, 0f), new(0.1f * side, 0.66f, 0f), Quaternion.Identity, 1.5f, 0, new(0.1f * side, 0.89f, 0f), -Vector3.UnitY, 50f, -20f, 20f));
            parts.Add(new(PartShape.Capsule, new(0.1f, 0.44f, 0f), new(0.1f * side, 0.22f, 0f), Quaternion.Identity, 1f, parts.Count - 1, new(0.1f * side, 0.43f, 0f), -Vector3.UnitY, 45f, -10f, 10f));
        }
        return [.. parts];
    }
}
