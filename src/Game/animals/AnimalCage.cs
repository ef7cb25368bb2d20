namespace Tamerok.Game;

/// <summary>Which animal an end cage holds.</summary>
[DeepCopied]
public sealed class AnimalUnPack
{
    public int TypeIndex;

    public int IndexAnimal;
}

/// <summary>The cage at the end of some levels; the level flow opens it after the last island.</summary>
public sealed class AnimalCage : Behaviour
{
    /// <summary>Where the player turns (and walks, when a truck follows) at the end of the level.</summary>
    public SceneObject? LookPos;

    /// <summary>Opening effect, hidden until the cage opens.</summary>
    public SceneObject? Vfx;

    /// <summary>The cage bars.</summary>
    public SceneObject? ModelCage;

    public AnimalUnPack animalUnPack = new();

    /// <summary>The caged animal.</summary>
    public Animator? Anim;

    /// <summary>Frees the caged animal.</summary>
    public void UnpackAnimal()
    {
        CanvasManager.Instance.Live()?.CallVibrate();
        if (AudioManager.Instance.Live() is { } audio) audio.OnClip(audio.soundCageOpen);
        Vfx?.SetActive(true);
        ModelCage?.SetActive(false);
        Anim?.SetTrigger(KeySave.AnimRescue);
    }

    /// <summary>Hides the cage on levels that do not show it.</summary>
    public void Off()
    {
        Anim?.SceneObject.SetActive(false);
        SceneObject.SetActive(false);
    }
}
