namespace Tamerok.Game;

/// <summary>
/// A one-shot effect: each time it is switched on, its pieces fly out from its middle, shrink away, and it
/// switches itself off again. Cages open with one, and rock pointers crumble with one.
/// </summary>
public sealed class BurstVfx : Behaviour
{
    /// <summary>Seconds from switching on to gone.</summary>
    public float Seconds = 0.7f;

    /// <summary>How far the pieces fly, as a multiple of where they rest.</summary>
    public float Spread = 1.5f;

    // Where each piece rests and how large it is, taken once.
    [NotCopied] private Vector3[] restPositions = [];
    [NotCopied] private Vector3[] restScales = [];
    private float age;

    protected override void Awake()
    {
        var pieces = Node.Children;
        restPositions = new Vector3[pieces.Count];
        restScales = new Vector3[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            restPositions[i] = pieces[i].LocalPosition;
            restScales[i] = pieces[i].LocalScale;
        }
    }

    protected override void OnEnable()
    {
        age = 0f;
        Pose(0f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        float t = age / Seconds;
        if (t >= 1f)
        {
            SceneObject.SetActive(false);
            return;
        }
        Pose(t);
    }

    private void Pose(float t)
    {
        var pieces = Node.Children;
        float reach = 1f + Spread * (1f - (1f - t) * (1f - t));
        float size = 1f - t * t;
        for (int i = 0; i < pieces.Count && i < restPositions.Length; i++)
        {
            pieces[i].LocalPosition = restPositions[i] * reach;
            pieces[i].LocalScale = restScales[i] * size;
        }
    }
}
