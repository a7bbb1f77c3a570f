using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// A new player's first session, played through the real UI and gestures one step after another. A step that does
/// not happen fails the run with the step's name.
/// </summary>
public class BotTests : GameHarness
{
    private static Player Player => BVBehaviour.player;

    private MenuPet Pet => Game.menuPet;

    private static void Do(string step, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"The bot's step \"{step}\" did not happen: {e.Message}");
        }
    }

    // Turns the head with drags until the middle of the screen rests on the monster and its menu opens.
    private void LookAt(Monster monster)
    {
        var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);
        for (int i = 0; i < 150 && !Pet.SceneObject.ActiveInHierarchy; i++)
        {
            var screen = BVBehaviour.cam.bvCamera.WorldToScreenPoint(AimPoint(monster));
            var towards = screen.Z > 0f ? centre - new Vector2(screen.X, screen.Y) : new Vector2(200f, 0f);
            if (towards.Length() > 120f) towards = Vector2.Normalize(towards) * 120f;
            if (towards.Length() < 4f) { Step(10); continue; }
            Finger.Drag(centre, centre - towards * 0.5f, 8);
            Step(3);
        }
    }

    // The middle of what the selection ray hits: the monster's collider.
    private static Vector3 AimPoint(Monster monster)
    {
        if (monster.SceneObject.GetComponentInChildren<Collider>() is not { } collider) return monster.Transform.Position + new Vector3(0f, 0.45f, 0f);
        var (min, max) = collider.Bounds;
        return (min + max) * 0.5f;
    }

    [Fact]
    public void ANewPlayerPlaysTheFirstSessionThroughTheRealUI()
    {
        Config = new BVConfig { SoundEffect = true, SoundMusic = true, Vibration = true };
        Do("first launch", () =>
        {
            Start();
            Step(30);
            Assert.True(Game.menuHome.bPlay.SceneObject.ActiveInHierarchy, "the title's Play button is not shown");
        });
        Do("settings: sound off", () =>
        {
            Press(Game.menuHome.bSetting);
            Press(Toolkit.settingManager.bSoundEffect);
            Assert.False(Toolkit.dataManager.GetSoundEffect());
        });
        Do("settings: another language", () =>
        {
            string before = Toolkit.i18nManager.GetLanguage();
            Press(Toolkit.settingManager.bLang);
            Assert.NotEqual(before, Toolkit.i18nManager.GetLanguage());
            Press(Toolkit.settingManager.bClose);
            Assert.False(Toolkit.settingManager.SceneObject.ActiveSelf);
        });
        Do("adoption", () =>
        {
            Press(Game.menuHome.bPlay);
            RunUntil(() => Game.state == Game.States.Adopt);
            Step(30);
            Press(Game.menuAdopt.content.GetChild(0).SceneObject.GetComponent<ButtonMonster>()!.button);
            RunUntil(() => Game.state == Game.States.Playing && !Game.menuAdopt.sceneRunning, 60 * 10);
            Assert.Single(Player.monsters);
        });
        Do("home: look around", () =>
        {
            var yaw = Player.Transform.LocalEulerAngles.Y;
            var centre = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 2f);
            Finger.Drag(centre, centre + new Vector2(200f, 0f), 15);
            Step();
            Assert.NotEqual(yaw, Player.Transform.LocalEulerAngles.Y);
        });
        var monster = Player.monsters[0];
        Do("home: pet menu", () =>
        {
            LookAt(monster);
            Assert.True(Pet.SceneObject.ActiveInHierarchy, $"the pet menu did not open on the monster ({monster.SceneObject.Name}, {monster.state}, at {BVBehaviour.cam.bvCamera.WorldToScreenPoint(AimPoint(monster))} on a {Runtime.ScreenWidth}x{Runtime.ScreenHeight} screen, head {Player.Transform.LocalEulerAngles})");
            Assert.Same(monster, Pet.monster);
        });
        Do("home: train", () =>
        {
            Press(Pet.bTraining);
            Assert.True(Pet.IsTraining());
            Step(20);
            Press(Pet.bTraining);
            RunUntil(() => !Game.menuPet.trainingJauge.IsBusy(), 120);
            Press(Game.menuPet.trainingJauge.bBack);
            Assert.False(Pet.IsTraining());
        });
        Do("out: walk", () =>
        {
            LookAt(monster);
            Press(Pet.bGoOut);
            RunUntil(() => Player.controlState == ControlState.Out, 600);
            var at = Player.Transform.Position;
            var stick = new Vector2(Runtime.ScreenWidth / 2f, Runtime.ScreenHeight / 4f);
            Finger.Drag(stick, stick + new Vector2(0f, 80f), 60, release: false);
            Step(60);
            Runtime.Pointer.Release();
            Step();
            Assert.True(Vector3.Distance(at, Player.Transform.Position) > 0.5f, "the player did not move");
        });
        Do("back home", () =>
        {
            Press(Game.menuGame.buttonHome.bHome);
            RunUntil(() => Player.controlState == ControlState.Home, 60 * 5);
            Assert.Null(Player.selectedMonster);
        });
    }
}
