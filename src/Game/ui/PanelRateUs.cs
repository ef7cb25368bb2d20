using System.Collections;

namespace Tamerok.Game;

/// <summary>
/// The rate-us panel the win may go through. It has no rating of its own yet: it closes on the frame after it
/// opens, and its closing lets the win screen follow.
/// </summary>
public sealed class PanelRateUs : Behaviour
{
    protected override void OnEnable() => StartSequence(closeAtOnce());

    private IEnumerator closeAtOnce()
    {
        yield return null;
        SceneObject.SetActive(false);
    }

    protected override void OnDisable() => CanvasManager.Instance.Live()?.CloseRateUs();
}
