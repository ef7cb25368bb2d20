namespace Tamerok.Game;

/// <summary>Builds the enemies of a level template from their entries in the level file.</summary>
public static class EnemyTemplates
{
    public static EnemyBase Build(SceneObject island, EnemyFile file, int index)
    {
        var o = SceneryKit.Point(island, "Enemy " + index, file.Position, file.Facing);
        o.Layer = EnemyBase.LayerEnemy;
        var enemy = o.AddComponent<EnemyBase>();
        enemy.enemyType = TypeOf(file.Kind);
        enemy.Health = file.Health;
        enemy.CoinGetDie = file.Coins;
        return enemy;
    }

    public static TypeEnemy TypeOf(string kind) => kind switch
    {
        EnemyKinds.Monster => TypeEnemy.EneMonster,
        EnemyKinds.Toilet => TypeEnemy.EneToilet,
        _ => TypeEnemy.None,
    };
}
