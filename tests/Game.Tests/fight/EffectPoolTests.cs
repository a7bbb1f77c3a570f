/*
 * Checks that the effect pool hands out used copies again and that a reused copy plays like a new
 * one. A launched copy sits under the parent given to it, here the game's trash, and goes back to
 * the pool's shelf, inactive, when it has played out; idleCount tells how many are waiting. One
 * test turns two launches of a special into text and compares them frame by frame, another follows
 * a staged fight's specials from shelf to launch, and the last reuses small bursts and overfills
 * the pool.
 */
using System.Numerics;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

public class EffectPoolTests : FightHarness
{
    /// <summary>Each frame of one launch until the copy is back in the pool: every effect's state and live particles, and where the parts stand.</summary>
    private List<string> PlayOut(MonsterSpecial special, EffectPool pool)
    {
        var frames = new List<string>();
        var emitters = special.Capture();
        var parts = special.GetComponentsInChildren<Transform>(true);
        // The cap of 600 frames turns a special that never ends into a failed assertion below
        // instead of a hang.
        for (int f = 0; f < 600 && special.isPlaying; f++)
        {
            Step();
            var line = new System.Text.StringBuilder();
            foreach (var e in emitters) line.Append(e.SceneObject.ActiveSelf ? '+' : '-').Append(e.ParticleCount).Append(' ');
            // Positions are taken relative to the special itself, so launches at different places
            // and angles can give the same text.
            foreach (var p in parts) line.Append(Rounded(special.Transform.InverseTransformPoint(p.Position)));
            frames.Add(line.ToString());
        }
        Assert.False(special.isPlaying, "the copy plays out");
        Assert.Same(pool.shelf, special.Transform.Parent);
        Assert.False(special.SceneObject.ActiveSelf);
        return frames;
    }

    // To the centimetre, with no negative zero.
    private static string Rounded(Vector3 v) => FormattableString.Invariant($"<{MathF.Round(v.X, 2) + 0f},{MathF.Round(v.Y, 2) + 0f},{MathF.Round(v.Z, 2) + 0f}>");

    [Theory]
    [InlineData(0)]  // a generic rush of rows
    [InlineData(4)]  // the orb that flies
    [InlineData(3)]  // the pillar
    [InlineData(30)] // the quick pillar
    [InlineData(50)] // the leap
    [InlineData(56)] // a legendary's generic rows
    public void ARelaunchedCopyPlaysFrameForFrameAsTheFirstOneAndGoesBackToThePool(int species)
    {
        Start();
        var template = MonsterTemplates.Species(species)!.specialTemplate!;
        var pool = EffectPool.Of(Game);
        var at = new Vector3(500f, 0f, 0f);

        var first = pool.Launch(template, at, Quaternion.Identity, Game.trash!)!;
        var firstRun = PlayOut(first, pool);
        // Placed 10 further along Z and turned by 90 degrees, so state left over from the first
        // placement would show up in the comparison.
        var again = pool.Launch(template, at + new Vector3(0f, 0f, 10f), Rotation.Euler(0f, 90f, 0f), Game.trash!)!;

        Assert.Same(first, again);
        Assert.Same(Game.trash, again.Transform.Parent);
        var secondRun = PlayOut(again, pool);
        // Comes before the loop, which indexes both runs by the first one's length.
        Assert.Equal(firstRun.Count, secondRun.Count);
        for (int f = 0; f < firstRun.Count; f++) Assert.True(firstRun[f] == secondRun[f], $"frame {f}: {firstRun[f]} then {secondRun[f]}");
        Assert.True(again.blowTime >= 0f);
    }

    [Fact]
    public void StagingAFightCopiesBothSpecialsSoTheLaunchTakesTheWaitingCopy()
    {
        var mine = Out(level: 6);
        var duo = Trainer(20);
        var pool = EffectPool.Of(Game);
        Assert.Equal(0, pool.idleCount);
        Fight(mine, duo);
        Assert.Equal(2, pool.idleCount);
        // Passing true includes inactive objects, which the waiting copies are. They are noted
        // now, to be recognised after the launch.
        var waiting = pool.shelf.GetComponentsInChildren<MonsterSpecial>(true);

        Press(Menu.bSpecial);
        // Without that argument only active specials are found, so this waits, for at most 300
        // frames, until one is really playing under the trash.
        RunUntil(() => Game.trash!.GetComponentsInChildren<MonsterSpecial>().Length == 1, 300);

        Assert.Contains(Game.trash!.GetComponentsInChildren<MonsterSpecial>()[0], waiting);
        // One of the two copies was taken and the other still waits on the shelf.
        Assert.Equal(1, pool.idleCount);
    }

    [Fact]
    public void TheFightsBurstsAreReusedOnceTheyHavePlayedOutAndTheWaitingOnesAreBounded()
    {
        Start();
        var pool = EffectPool.Of(Game);
        var hit = FightProps.HitEffect();
        var a = pool.Spawn(hit, Vector3.Zero, Quaternion.Identity, Game.trash!);
        var b = pool.Spawn(hit, Vector3.One, Quaternion.Identity, Game.trash!);
        // The first burst is still in use when the second is asked for, so the pool has to supply
        // another object.
        Assert.NotSame(a, b);
        Step();
        Assert.Equal(16, a.GetComponent<ParticleEmitter>()!.ParticleCount);
        RunUntil(() => pool.idleCount == 2, 120);

        var c = pool.Spawn(hit, Vector3.UnitX, Quaternion.Identity, Game.trash!);
        // Either of the two idle bursts may come back; the order of reuse is left open.
        Assert.True(c == a || c == b);
        Step();
        // The same 16 particles as on first use show that a reused burst emits afresh.
        Assert.Equal(16, c.GetComponent<ParticleEmitter>()!.ParticleCount);

        var many = new List<SceneObject>();
        // Five more than the pool may keep, all in use at once.
        for (int i = 0; i < EffectPool.MAX_IDLE_BURSTS + 5; i++) many.Add(pool.Spawn(hit, Vector3.Zero, Quaternion.Identity, Game.trash!));
        RunUntil(() => many.TrueForAll(m => m.IsDestroyed || !m.ActiveSelf), 120);
        Step();
        Assert.Equal(EffectPool.MAX_IDLE_BURSTS, pool.idleCount);
        // The shelf's children are counted as well as idleCount, so surplus bursts left lying on
        // the shelf would be noticed.
        Assert.Equal(EffectPool.MAX_IDLE_BURSTS, pool.shelf.ChildCount);
    }
}
