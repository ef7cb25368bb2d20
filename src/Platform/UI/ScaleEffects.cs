namespace Tamerok.Platform;

/// <summary>
/// A little scale animation of the node it sits on, for UI feedback: one scale tween at a time, started by the
/// effect itself, played on unscaled time so screens stay lively while the game is paused. An effect that plays
/// when its object is shown starts in the first update after, so settings made right after adding it count.
/// Disabling the effect (or hiding its object) stops the tween and puts the node back at <see cref="RestScale"/>.
/// </summary>
public abstract class ScaleEffect : Behaviour
{
    [NotCopied] private Tween? tween;
    // The tween's life when this effect started it: once it ends the runner may start it again as another's.
    [NotCopied] private int tweenLife;
    [NotCopied] private bool shown;

    /// <summary>The node's local scale when no effect plays; what the effect starts from and returns to.</summary>
    public Vector3 RestScale { get; set; } = Vector3.One;

    /// <summary>Whether this effect's tween is running (its delay included).</summary>
    public bool IsPlaying => Own is { IsPlaying: true };

    private Tween? Own => tween is { } t && t.Life == tweenLife ? t : null;

    /// <summary>
    /// Stops this effect's running tween (not other tweens of the node), sets the local scale to
    /// <paramref name="from"/> and tweens it to <paramref name="to"/> over <paramref name="seconds"/> of unscaled time.
    /// </summary>
    /// <returns>The new tween, to set its ease and loops.</returns>
    protected Tween Play(Vector3 from, Vector3 to, float seconds)
    {
        Own?.Stop();
        Node.LocalScale = from;
        tween = Engine.Tweens.Scale(Node, to, seconds).SetUnscaled();
        tweenLife = tween.Life;
        return tween;
    }

    /// <summary>The scale the node takes the moment its object is shown, until the first update starts the effect.</summary>
    private protected virtual Vector3 ShownScale => RestScale;

    /// <summary>Starts what the effect plays on being shown (nothing unless overridden), in the first update after.</summary>
    private protected virtual void OnShown() { }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        Node.LocalScale = ShownScale;
        shown = true;
    }

    /// <inheritdoc />
    protected internal override void Update()
    {
        if (!shown) return;
        shown = false;
        OnShown();
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        Own?.Stop();
        tween = null;
        shown = false;
        Node.LocalScale = RestScale;
    }
}

/// <summary>A breathing pulse while the object is shown: the node grows by <see cref="Amount"/> and back, forever.</summary>
public sealed class ScalePulse : ScaleEffect
{
    /// <summary>Peak scale as a multiple of the rest scale (1.08 grows by 8 %).</summary>
    public float Amount { get; set; } = 1.08f;

    /// <summary>Seconds of unscaled time from rest to the peak; the way back takes as long.</summary>
    public float Seconds { get; set; } = 0.6f;

    private protected override void OnShown() =>
        Play(RestScale, RestScale * Amount, Seconds).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
}

/// <summary>Pops the node in every time its object is shown: from nothing to the rest scale, overshooting a little.</summary>
public sealed class ScalePopIn : ScaleEffect
{
    /// <summary>Seconds of unscaled time the pop takes, after <see cref="Delay"/>.</summary>
    public float Seconds { get; set; } = 0.45f;

    /// <summary>Seconds of unscaled time the node stays hidden (at scale 0) before it pops, so pops can follow one another.</summary>
    public float Delay { get; set; }

    private protected override Vector3 ShownScale => Vector3.Zero;

    private protected override void OnShown() =>
        Play(Vector3.Zero, RestScale, Seconds).SetEase(Ease.OutBack).SetDelay(Delay);
}

/// <summary>
/// Punches the node (scales it up and straight back) whenever the text of <see cref="Source"/> changes, or when
/// <see cref="Punch"/> is called. The text the label has at the first check after the object is shown is
/// where it starts, so a counter's first fill does not punch; nor does text set while hidden or to the same value.
/// </summary>
public sealed class ScalePunch : ScaleEffect
{
    [NotCopied] private string? seen;

    /// <summary>The label whose text is watched (checked once a frame, after the updates); null watches the label on this object.</summary>
    public Label? Source { get; set; }

    /// <summary>Peak scale as a multiple of the rest scale.</summary>
    public float Amount { get; set; } = 1.3f;

    /// <summary>Seconds of unscaled time of the whole punch, out and back.</summary>
    public float Seconds { get; set; } = 0.3f;

    /// <summary>Starts a punch from the rest scale (a punch already playing starts over).</summary>
    public void Punch() =>
        Play(RestScale, RestScale * Amount, Seconds * 0.5f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        base.OnEnable();
        seen = null;
    }

    /// <inheritdoc />
    protected internal override void LateUpdate()
    {
        if (Watched is not { } label) return;
        string text = label.Text;
        if (seen is null) seen = text;
        else if (!string.Equals(seen, text, StringComparison.Ordinal))
        {
            seen = text;
            Punch();
        }
    }

    private Label? Watched => Source.Exists() ? Source : GetComponent<Label>();
}
