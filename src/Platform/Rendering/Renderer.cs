namespace Tamerok.Platform;

/// <summary>
/// Something drawn with one or more material slots. Reading <see cref="Material"/> or <see cref="Materials"/>
/// gives this renderer its own instances (made once, on first read), so changing them touches no other
/// object; <see cref="SharedMaterial"/> and <see cref="SharedMaterials"/> are the assets themselves.
/// </summary>
public abstract class Renderer : Component
{
    private Material?[] slots = [];

    // The copy of an object makes its own instances again when it asks for them.
    [NotCopied] private bool[] owned = [];

    /// <summary>False: not drawn (the object stays active).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether this renderer darkens what lies under it in the sun.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Number of material slots.</summary>
    public int SlotCount => slots.Length;

    /// <summary>The material in <paramref name="slot"/> as assigned (no instance is made); null when empty or out of range.</summary>
    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)slots.Length ? slots[slot] : null;

    /// <summary>The first slot's material as assigned. Setting it makes one slot when there is none.</summary>
    public Material? SharedMaterial
    {
        get => GetSharedMaterial(0);
        set
        {
            if (slots.Length == 0) slots = new Material?[1];
            slots[0] = value;
            Disown(0);
        }
    }

    /// <summary>A copy of the slot array as assigned. Setting it replaces every slot.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            slots = (Material?[])value.Clone();
            owned = [];
        }
    }

    /// <summary>Gives every slot the asset <paramref name="material"/>, as setting <see cref="SharedMaterials"/> to it in each does, without copying the slots.</summary>
    public void FillSharedMaterials(Material? material)
    {
        Array.Fill(slots, material);
        owned = [];
    }

    /// <summary>The first slot's material, made this renderer's own instance on first read.</summary>
    public Material? Material
    {
        get => OwnInstance(0);
        set => SharedMaterial = value;
    }

    /// <summary>Every slot's material, each made this renderer's own instance on first read. Setting it replaces every slot.</summary>
    public Material?[] Materials
    {
        get
        {
            var all = new Material?[slots.Length];
            for (int i = 0; i < all.Length; i++) all[i] = OwnInstance(i);
            return all;
        }
        set => SharedMaterials = value;
    }

    // A recycled renderer takes the template's shared materials again; instances it made are no longer its own.
    internal override void Recycle() => Array.Clear(owned);

    private Material? OwnInstance(int slot)
    {
        if ((uint)slot >= (uint)slots.Length || slots[slot] is not { } shared) return null;
        if (slot < owned.Length && owned[slot]) return shared;
        if (owned.Length < slots.Length) Array.Resize(ref owned, slots.Length);
        owned[slot] = true;
        return slots[slot] = new Material(shared);
    }

    private void Disown(int slot)
    {
        if (slot < owned.Length) owned[slot] = false;
    }
}

/// <summary>Draws a mesh at its object's node; sub-mesh i uses material slot i (extra slots draw the last sub-mesh again).</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The geometry, or null to draw nothing.</summary>
    public Mesh? Mesh { get; set; }
}

/// <summary>One piece of a character: a mesh that follows a bone.</summary>
[DeepCopied]
public sealed class BonePart
{
    /// <summary>The bone the piece follows; copies of the character follow their own bones.</summary>
    public Node? Bone;

    /// <summary>The piece's shape.</summary>
    public Mesh? Mesh;

    /// <summary>Placement relative to the bone, in the bone's local units.</summary>
    public Vector3 Offset;

    /// <summary>Turn relative to the bone.</summary>
    public Quaternion Rotation = Quaternion.Identity;

    /// <summary>Size of the piece relative to the bone.</summary>
    public Vector3 Scale = Vector3.One;

    /// <summary>Which material slot of the renderer the piece is drawn with.</summary>
    public int Slot;

    /// <summary>The world matrix of the piece (row-vector convention), or null while its bone is gone.</summary>
    public Matrix4x4? WorldMatrix =>
        Bone.Exists()
            ? Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Offset) * Bone.WorldMatrix
            : null;
}

/// <summary>
/// Draws a character as pieces that follow its bones: animation and ragdoll physics move the bones and the
/// pieces go with them. Materials apply per slot as on a mesh renderer.
/// </summary>
public sealed class SkinnedRenderer : Renderer
{
    /// <summary>The pieces, in drawing order.</summary>
    public BonePart[] Parts = [];
}
