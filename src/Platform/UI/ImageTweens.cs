namespace Tamerok.Platform;

/// <summary>Tweens of an image's fill amount; the image is the tween target that stopping matches.</summary>
public static class ImageTweens
{
    extension(Image image)
    {
        /// <summary>Drives <see cref="Image.FillAmount"/> from its current value to <paramref name="fill"/> over <paramref name="duration"/> seconds of game time.</summary>
        public Tween TweenFill(float fill, float duration) =>
            image.Engine.Tweens.To(image, static i => ((Image)i).FillAmount, static (i, v) => ((Image)i).FillAmount = v, fill, duration);

        /// <summary>Stops every tween on the image; returns how many were stopped.</summary>
        public int StopTweens() => image.Engine.FindSystem<TweenRunner>()?.StopAll(image) ?? 0;
    }
}
