using Tamerok.Game.Tests.Animals;

namespace Tamerok.Game.Tests.Core;

/// <summary>
/// A level's parts come back in the next level load: after the bot has played a level to its win (enemies fallen as
/// ragdolls, cages opened, obstacles broken), the next shipped level made from its parts must be, object by object
/// and field by field, what a new copy of that level's template is.
/// </summary>
public sealed class LevelReuseTests : IDisposable
{
    private GameHarness? game;

    public void Dispose()
    {
        if (game is null) return;
        Assert.True(game.Engine.Log.ErrorCount == 0, string.Join("\n", game.LogLines(LogLevel.Error)));
        game.Dispose();
    }

    public static TheoryData<int, int, string[]> Cases => new()
    {
        // played, made next from its parts, the kinds of part that must be among those reused
        // (a broken obstacle or an opened cage has lost pieces or animals to the level, so it is made anew)
        { 3, 4, [nameof(EnemyBase), nameof(BoxCollider)] },
        { 7, 8, [nameof(EnemyBase)] },
        { 12, 15, [nameof(EnemyGiant)] },
        { 20, 22, [nameof(EnemyJumpAway)] },
        { 9, 13, [nameof(EnemyOnBike), nameof(MotoBike), nameof(CarBody)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_made_from_the_parts_of_one_played_to_its_win_is_exactly_a_new_copy(int played, int next, string[] kinds)
    {
        var g = game = new GameHarness(new GameOptions { StartLevel = played, Autoplay = true });
        Assert.True(g.Host.RunUntil(() => g.Canvas.WinUI!.ActiveSelf, 240f), $"the bot did not clear level {played}");
        var holder = g.Game.LevelHolder!;
        var before = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        holder.ForEachInTree(o => before.Add(o));

        // The load's own steps, beside a new copy of the same template; both wait under inactive holders, so that
        // neither wakes before they are compared.
        var parts = g.Game.Parts;
        g.Player.Node.SetParent(null);
        parts.Retire(holder);
        var template = g.Engine.Resources.Load<SceneObject>(GameManager.LevelPath + next)!;
        var reused = parts.Place(template, Asleep(g, "reused"));
        var fresh = g.Engine.Instantiate(template, Vector3.Zero, Quaternion.Identity, Asleep(g, "fresh"));

        new TreeComparison(afterStart: false).Same(fresh, reused);
        var taken = reused.GetComponentsInChildren<Component>(includeInactive: true).Where(c => before.Contains(c.SceneObject)).ToList();
        Assert.True(taken.Count > 0, "no part was reused");
        string seen = string.Join(", ", taken.Select(c => c.GetType().Name).Distinct());
        foreach (string kind in kinds) Assert.True(taken.Any(c => c.GetType().Name == kind), $"no {kind} among the parts reused ({seen})");
    }

    private static SceneObject Asleep(GameHarness g, string name)
    {
        var o = g.Engine.CreateObject(name);
        o.SetActive(false);
        return o;
    }
}
