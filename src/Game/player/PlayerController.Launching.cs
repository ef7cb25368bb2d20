namespace Tamerok.Game;

// Launching: a touch spends a charge and sends the chosen animal, or places a primate where it points.
public sealed partial class PlayerController
{
    /// <summary>True when a UI element lies under the pointer, or took this frame's press (and the click hid it).</summary>
    public bool IsOverUI() => Engine.Ui.PressTakenByUi || Engine.Ui.IsPointerOverUi(Engine.Input.Position);

    /// <summary>Spends one launch of the chosen type on its bar button; bees cost nothing.</summary>
    public void RecoverAnimal()
    {
        if (IndexTypeAnimal != TypeBee && ChargeButton(IndexTypeAnimal) is { } button) button.Recover();
    }

    private BtnChooseTypeAnimal? ChargeButton(int type) =>
        (uint)type < (uint)ArrBtnChooseTypeAnimals.Length ? ArrBtnChooseTypeAnimals[type] : null;

    private bool Paused => Time.TimeScale == 0f;

    // A touch becomes a launch.
    protected override void Update()
    {
        var input = Engine.Input;
        if (!Alive || Paused || !input.WentDown || !IsAttack || !GameManager.IsStartGame || IsOverUI()) return;
        int type = IndexTypeAnimal;
        if (type != TypeBee && ChargeButton(type)?.Use() != true) return;
        if (!IsPlay && !StartFight()) return;
        if (Engine.Rendering.MainCamera is not { } camera) return;
        var point = input.Position;
        if (type == TypePrimate) PlaceAnimal(camera, point);
        else ThrowAnimal(camera, point, type);
    }

    // The level's first launch starts the fight; false when the touch only starts a bike chase.
    private bool StartFight()
    {
        var canvas = CanvasManager.Instance.Live();
        canvas?._Play();
        IsPlay = true;
        GameManager.Instance.Live()?.SpendPowerBost();
        canvas?.SetTextPowerBoosts();
        if (LevelManager.Instance.Live() is { } level)
        {
            level.EnemyAttack();
            return true;
        }
        LevelBikeManager.Instance.Live()?.EnemyAttack();
        return false;
    }

    private void PlaceAnimal(Camera camera, Vector2 point)
    {
        var ray = camera.ScreenPointToRay(point);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, PlaceRayLength, mask)) return;
        var hitNode = hit.Node;
        Vector3 at = hit.Point;
        if (hitNode.SceneObject.Layer == EnemyBase.LayerEnemy)
        {
            if (EnemyOf(hitNode) is { } enemy) at = enemy.Node.Position;
            else if (RiderOf(hitNode) is { } rider) at = rider.Node.Position;
            else return;
        }
        FireHands(KeySave.AnimHandAttack);
        if (MakeAnimal(TypePrimate) is not { } animal) return;
        animal.Node.Position = at;
        Release(animal);
    }

    private void ThrowAnimal(Camera camera, Vector2 point, int type)
    {
        FireHands(KeySave.AnimHandAttack);
        var aim = camera.ScreenToWorldPoint(point, AimDepth + Node.Forward.Z);
        if (IsModePlayBike) aim.X *= BikeThrowSpread;
        if (MakeAnimal(type) is not { } animal) return;
        Vector3 position, direction;
        if (type == TypeHerbivore)
        {
            int side = Engine.Random.Range(0, 2);
            if (side == 0) side = -1;
            position = Node.Position - Node.Forward + Node.Right * side;
            direction = Vector3.Normalize(new Vector3(aim.X - position.X, -0.5f, aim.Z - position.Z));
            animal.forward = direction;
        }
        else
        {
            position = Node.Position + ThrowStart;
            direction = Vector3.Normalize(aim - position);
        }
        animal.Node.Position = position;
        animal.Node.Forward = direction;
        Release(animal);
    }

    private void FireHands(string trigger)
    {
        HandRight?.SetTrigger(trigger);
        HandLeft?.SetTrigger(trigger);
    }

    // A fresh copy of the chosen animal's template (an ended one made new again); the template itself never moves.
    private AnimalBase? MakeAnimal(int type)
    {
        int tier = ArrIndexTypeAnimal[type];
        if (PoolAnimal.Instance.Live() is not { } pool || !Stocked(pool, type, tier)) return null;
        var template = pool.Get_Animal(type, tier);
        Animal = template;
        var copy = pool.Take(template, template);
        if ((uint)type < (uint)VfxHands.Length && VfxHands[type] is { } vfx)
        {
            vfx.SetActive(false);
            vfx.SetActive(true);
        }
        copy.IndexAnimal = tier;
        return copy;
    }

    // A type whose animals the pool does not hold yet launches nothing.
    private static bool Stocked(PoolAnimal pool, int type, int tier) =>
        (uint)type < (uint)pool.Arr_GroupAnimal.Length && (uint)tier < (uint)pool.Arr_GroupAnimal[type].Arr_Animal.Length;

    private void Release(AnimalBase animal)
    {
        if (ParentAnimal.Exists()) animal.Node.SetParent(ParentAnimal.Node, keepWorld: true);
        animal.SceneObject.SetActive(true);
        RecoverAnimal();
    }

    // Every touch-down also tells the enemy under it, launched or not, over the UI or not.
    protected override void LateUpdate()
    {
        if (!Alive || Paused || !Engine.Input.WentDown || Engine.Rendering.MainCamera is not { } camera) return;
        var ray = camera.ScreenPointToRay(Engine.Input.Position);
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, EnemyRayLength, maskEnemy)) return;
        if (EnemyOf(hit.Node) is { } enemy) enemy.GetMouse();
        else RiderOf(hit.Node)?.GetMouse();
    }

    // A ray meets an enemy's body parts, each a body of its own below the enemy's root.
    private static EnemyBase? EnemyOf(Node hit) => hit.SceneObject.GetComponentInParent<EnemyBase>();

    // Likewise a rider's body parts, below the rider's root.
    private static EnemyBikeBase? RiderOf(Node hit) => hit.SceneObject.GetComponentInParent<EnemyBikeBase>();
}
