namespace Tamerok.Game;

/// <summary>
/// The five-star rate-us panel a win may go through. A five-star rating sends the player to the store's review
/// and stops further requests; a lower one thanks the player and lets the panel come back at the next rate-us level.
/// However the panel goes, its hiding lets the win screen follow.
/// </summary>
public sealed class PanelRateUs : Behaviour
{
    /// <summary>The star a top rating taps (0-based).</summary>
    public const int TopStar = 4;

    /// <summary>The five star images, left to right.</summary>
    public List<Image> lstImageStar = [];

    /// <summary>0-based position of the last star tapped; kept between showings.</summary>
    public int _starNumber;

    public SceneObject? buttonSubmit;

    public SceneObject? textThankYou;

    /// <summary>A line in the place of the thank-you and SUBMIT, shown until a star is picked.</summary>
    public SceneObject? textHint;

    public Sprite? starOn;

    public Sprite? starOff;

    protected override void OnEnable()
    {
        buttonSubmit?.SetActive(false);
        textThankYou?.SetActive(false);
        textHint?.SetActive(true);
    }

    protected override void OnDisable() => CanvasManager.Instance.Live()?.CloseRateUs();

    /// <summary>Star <paramref name="starNumber"/> (0-based) was tapped: it and the stars before it light up.</summary>
    public void buttonStar(int starNumber)
    {
        buttonSubmit?.SetActive(true);
        textThankYou?.SetActive(false);
        textHint?.SetActive(false);
        _starNumber = starNumber;
        for (int i = 0; i < lstImageStar.Count; i++) lstImageStar[i].Sprite = i <= starNumber ? starOn : starOff;
        if (starNumber == TopStar) TopRating();
        else textThankYou?.SetActive(true);
    }

    /// <summary>The submit button: a top rating goes to the review, any other is thanked.</summary>
    public void btn_Rate_Us()
    {
        if (_starNumber > TopStar - 1)
        {
            TopRating();
            return;
        }
        textThankYou?.SetActive(true);
        buttonSubmit?.SetActive(false);
    }

    /// <summary>Closes the panel without rating.</summary>
    public void OnClose() => SceneObject.SetActive(false);

    // Rated for good: the review opens, no app-open ad greets the return from it, and the panel never comes back.
    private void TopRating()
    {
        if (API.Instance.Live()?.Max.Live() is { } max) max.notshowOpenAds = true;
        Engine.Settings.SetInt(KeySave.RateUs, 1);
        Engine.Settings.Save();
        ReviewClient.Instance.Live()?.ShowRate();
        SceneObject.SetActive(false);
    }
}
