namespace Tamerok.Game;

/// <summary>
/// Builds the humanoid figure that enemies are made from: a root, a skeleton of bone objects drawn as capsules,
/// boxes and a sphere, a face quad on the head, and an animator with the figure's clips. The result is a dormant
/// template; instantiate it to use it.
/// </summary>
public static class HumanoidTemplate
{
    private enum Shape { Box, Sphere, Capsule }

    /// <summary>
    /// One bone. Size: a box's full extents; a sphere's radius in X; a capsule's radius in X and whole height
    /// (caps included) in Y, along the bone. Centre is the shape's centre in the bone's space. Mass in kilograms;
    /// hands and feet are heavier than life because light end bodies overshoot their joint limits under load.
    /// </summary>
    private sealed record Bone(string Name, string Parent, HumanBone Human, Vector3 Local, Shape Shape, Vector3 Size, Vector3 Centre, int Slot, float Mass, Limits? Joint);

    /// <summary>How far a bone may turn at its joint with its parent, in degrees: swing of its axis, twist about it.</summary>
    private readonly record struct Limits(Vector3 Axis, float Swing, float Twist)
    {
        public static Limits Up(float swing, float twist) => new(Vector3.UnitY, swing, twist);

        public static Limits Down(float swing, float twist) => new(-Vector3.UnitY, swing, twist);
    }

    private static readonly Bone[] Bones = [.. DescribeBones()];

    private static IEnumerable<Bone> DescribeBones()
    {
        yield return new(HumanoidRig.Pelvis, HumanoidRig.Root, HumanBone.Hips, new(0f, HumanoidRig.PelvisHeight, 0f), Shape.Box, new(0.34f, 0.22f, 0.22f), Vector3.Zero, HumanoidRig.SlotTrousers, 10f, null);
        yield return new(HumanoidRig.Spine, HumanoidRig.Pelvis, HumanBone.Spine, new(0f, 0.11f, 0f), Shape.Box, new(0.38f, 0.42f, 0.24f), new(0f, 0.21f, 0f), HumanoidRig.SlotShirt, 12f, Limits.Up(30f, 20f));
        yield return new(HumanoidRig.Head, HumanoidRig.Spine, HumanBone.Head, new(0f, 0.46f, 0f), Shape.Sphere, new(0.13f, 0f, 0f), new(0f, 0.13f, 0f), HumanoidRig.SlotSkin, 4f, Limits.Up(40f, 40f));
        foreach (var (sign, upperArm, lowerArm, upperLeg, lowerLeg, foot) in (IEnumerable<(float, string, string, string, string, string)>)
            [
                (-1f, HumanoidRig.UpperArmLeft, HumanoidRig.LowerArmLeft, HumanoidRig.UpperLegLeft, HumanoidRig.LowerLegLeft, HumanoidRig.FootLeft),
                (1f, HumanoidRig.UpperArmRight, HumanoidRig.LowerArmRight, HumanoidRig.UpperLegRight, HumanoidRig.LowerLegRight, HumanoidRig.FootRight),
            ])
        {
            bool left = sign < 0f;
            yield return new(upperArm, HumanoidRig.Spine, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, new(0.25f * sign, 0.38f, 0f), Shape.Capsule, new(0.075f, 0.32f, 0f), new(0f, -0.16f, 0f), HumanoidRig.SlotShirt, 2.5f, Limits.Down(80f, 45f));
            yield return new(lowerArm, upperArm, left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, new(0f, -0.32f, 0f), Shape.Capsule, new(0.065f, 0.34f, 0f), new(0f, -0.16f, 0f), HumanoidRig.SlotSkin, 2.2f, Limits.Down(70f, 10f));
            yield return new(upperLeg, HumanoidRig.Pelvis, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, new(0.1f * sign, -0.06f, 0f), Shape.Capsule, new(0.1f, 0.46f, 0f), new(0f, -0.215f, 0f), HumanoidRig.SlotTrousers, 7f, Limits.Down(60f, 20f));
            yield return new(lowerLeg, upperLeg, left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, new(0f, -0.43f, 0f), Shape.Capsule, new(0.085f, 0.42f, 0f), new(0f, -0.2f, 0f), HumanoidRig.SlotTrousers, 4f, Limits.Down(70f, 10f));
            yield return new(foot, lowerLeg, left ? HumanBone.LeftFoot : HumanBone.RightFoot, new(0f, -0.4f, 0f), Shape.Box, new(0.12f, 0.09f, 0.25f), new(0f, -0.045f, 0.06f), HumanoidRig.SlotShoes, 2.4f, Limits.Down(30f, 10f));
        }
    }

    /// <summary>Builds a new dormant humanoid template with its own materials and controller.</summary>
    public static SceneObject Create(Engine engine, string name = HumanoidRig.Root)
    {
        var root = engine.CreateTemplate(name);
        root.Layer = HumanoidRig.LayerBody;
        var objects = new Dictionary<string, SceneObject> { [HumanoidRig.Root] = root };
        var animator = root.AddComponent<Animator>();
        var parts = new List<BonePart>();
        foreach (var bone in Bones)
        {
            var o = new SceneObject(bone.Name, objects[bone.Parent]) { Layer = HumanoidRig.LayerBody };
            o.Node.LocalPosition = bone.Local;
            objects[bone.Name] = o;
            animator.SetBone(bone.Human, o.Node);
            AddBody(o, bone, objects[bone.Parent]);
            parts.Add(new BonePart { Bone = o.Node, Mesh = Mesh.Get(MeshOf(bone.Shape)), Offset = bone.Centre, Scale = MeshScale(bone), Slot = bone.Slot });
        }
        parts.Add(Neck(objects[HumanoidRig.Spine].Node));
        AddHand(animator, objects[HumanoidRig.LowerArmLeft], HumanoidRig.HandLeft, HumanBone.LeftHand);
        AddHand(animator, objects[HumanoidRig.LowerArmRight], HumanoidRig.HandRight, HumanBone.RightHand);
        AddFace(objects[HumanoidRig.Head]);

        var body = root.AddComponent<SkinnedRenderer>();
        body.Parts = [.. parts];
        var materials = new Material[HumanoidRig.SlotCount];
        materials[HumanoidRig.SlotSkin] = SceneryKit.Lit("Humanoid Skin", 0xF2C29B);
        materials[HumanoidRig.SlotShirt] = SceneryKit.Lit("Humanoid Shirt", 0xD9452E);
        materials[HumanoidRig.SlotTrousers] = SceneryKit.Lit("Humanoid Trousers", 0x33498C);
        materials[HumanoidRig.SlotShoes] = SceneryKit.Lit("Humanoid Shoes", 0x3A2A20);
        body.SharedMaterials = materials;

        animator.Controller = HumanoidAnimations.BuildController();
        return root;
    }

    /// <summary>
    /// A kinematic body (it follows the animation until something makes it dynamic), its collider, and a limited
    /// ball-socket joint at the bone's origin holding it to its parent's body, so the body falls as a ragdoll.
    /// </summary>
    private static void AddBody(SceneObject o, Bone bone, SceneObject parent)
    {
        var body = o.AddComponent<Rigidbody>();
        body.Mass = bone.Mass;
        body.IsKinematic = true;
        // Some damping keeps a fallen figure from flailing and lets it settle.
        body.AngularDrag = 1f;
        // Rounder inertia lets the joint limits stop thin limbs spun by the ground on landing.
        body.ExtraInertia = 1f;
        // The limbs of one figure overlap at their joints; only the joints hold them together.
        body.CollideWithGroup = false;
        switch (bone.Shape)
        {
            case Shape.Box:
                var box = o.AddComponent<BoxCollider>();
                box.Size = bone.Size;
                box.Center = bone.Centre;
                break;
            case Shape.Sphere:
                var sphere = o.AddComponent<SphereCollider>();
                sphere.Radius = bone.Size.X;
                sphere.Center = bone.Centre;
                break;
            default:
                var capsule = o.AddComponent<CapsuleCollider>();
                capsule.Radius = bone.Size.X;
                capsule.Height = bone.Size.Y;
                capsule.Center = bone.Centre;
                break;
        }
        if (bone.Joint is not { } limits) return;
        var joint = o.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent.GetComponent<Rigidbody>();
        joint.Anchor = Vector3.Zero;
        joint.Axis = limits.Axis;
        joint.SwingLimit = limits.Swing;
        joint.LowTwistLimit = -limits.Twist;
        joint.HighTwistLimit = limits.Twist;
    }

    private static PrimitiveType MeshOf(Shape shape) => shape switch
    {
        Shape.Box => PrimitiveType.Cube,
        Shape.Sphere => PrimitiveType.Sphere,
        _ => PrimitiveType.Capsule,
    };

    // The built-in cube has side 1, the sphere diameter 1, the capsule radius 0.5 and height 2.
    private static Vector3 MeshScale(Bone bone) => bone.Shape switch
    {
        Shape.Box => bone.Size,
        Shape.Sphere => new Vector3(2f * bone.Size.X),
        _ => new Vector3(2f * bone.Size.X, 0.5f * bone.Size.Y, 2f * bone.Size.X),
    };

    private static BonePart Neck(Node spine) => new()
    {
        Bone = spine,
        Mesh = Mesh.Get(PrimitiveType.Cylinder),
        Offset = new Vector3(0f, 0.45f, 0f),
        Scale = new Vector3(0.11f, 0.04f, 0.11f),
        Slot = HumanoidRig.SlotSkin,
    };

    private static void AddHand(Animator animator, SceneObject lowerArm, string name, HumanBone bone)
    {
        var hand = new SceneObject(name, lowerArm) { Layer = HumanoidRig.LayerBody };
        hand.Node.LocalPosition = new Vector3(0f, -0.28f, 0f);
        animator.SetBone(bone, hand.Node);
    }

    /// <summary>
    /// The face: a flat picture in front of the head whose material's "_MainTex" holds the face. It hangs straight
    /// from the head bone at the angles enemies force on it every frame (0, −90, 0), at which its mesh looks forward.
    /// </summary>
    private static void AddFace(SceneObject head)
    {
        var face = new SceneObject(HumanoidRig.Face, head) { Layer = HumanoidRig.LayerBody };
        face.Node.LocalPosition = new Vector3(0f, 0.14f, 0.132f);
        face.Node.LocalEulerAngles = EnemyBase.FaceAngles;
        var renderer = face.AddComponent<MeshRenderer>();
        renderer.Mesh = FaceArt.FaceMesh;
        renderer.CastShadows = false;
        renderer.SharedMaterial = new Material("Humanoid Face") { MainTexture = FaceArt.HumanCalm() };
    }
}
