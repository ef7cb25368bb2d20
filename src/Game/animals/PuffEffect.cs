namespace Tamerok.Game;

/// <summary>
/// A puff for feedback (a launch at the hand, a slam's dust, a charge's dust): each time it is switched on it
/// swells quickly, shrinks away and switches itself off.
/// </summary>
public sealed class PuffEffect : Behaviour
{
    /// <summary>Largest scale: a ball of diameter 1 grows to this many units across.</summary>
    public float Size = 0.1f;

    /// <summary>Seconds from switching on to gone.</summary>
    public float Seconds = 0.3f;

    private float age;

    protected override void OnEnable()
    {
        age = 0f;
        Node.LocalScale = Vector3.Zero;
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
        // Up to full size in the first quarter, then down again.
        float s = t < 0.25f ? t / 0.25f : 1f - (t - 0.25f) / 0.75f;
        Node.LocalScale = new Vector3(Size * s);
    }
}
