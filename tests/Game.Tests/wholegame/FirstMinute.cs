using System.Numerics;
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests;

/// <summary>
/// A new player's first minute, played through the real UI on whatever the save holds: the settings (the sound switched,
/// another language), Play, a candidate if the adoption screen opens, a look around, the pet menu, a few training
/// hits, the quest's reward, a candy, out onto the street, a short walk and back home; then play rests until the minute is up. Each
/// step is tried only when its screen is there, and no step waits long, so a damaged save that changes the road
/// (no team, no candies, an adoption on the way) is played as far as it goes, never failed for it. Exceptions in
/// the game's hooks still fail the caller (the harness throws them).
/// </summary>
public static class FirstMinute
{
    /// <summary>The steps a case reached, as names.</summary>
    public static readonly string[] StepNames = ["settings", "play", "adoption", "look around", "pet menu", "training", "candy", "out", "walk", "quest", "home"];

    /// <summary>The settings a player's phone starts with: sound, music and vibration on.</summary>
    public static BVConfig Config() => new() { SoundEffect = true, SoundMusic = true, Vibration = true };

    /// <summary>Starts the game and plays <paramref name="frames"/> frames of the first minute; answers the steps that happened.</summary>
    public static HashSet<string> Play(GameHarness h, int frames)
    {
        var done = new HashSet<string>();
        h.Start();
        long end = h.Runtime.FrameCount + frames;
        bool Left(int needed = 1) => h.Runtime.FrameCount + needed <= end;
        var game = h.Game;
        var ads = new List<LocalAdScreen>();
        foreach (var root in h.Runtime.Roots) ads.AddRange(root.GetComponentsInChildren<LocalAdScreen>(includeInactive: true));

        Wait(h, 30, end);
        if (Left(60) && Tap(h, game.menuHome.bSetting))
        {
            h.Step(5);
            var settings = h.Toolkit.settingManager;
            bool sound = h.Toolkit.dataManager.GetSoundEffect();
            string language = h.Toolkit.i18nManager.GetLanguage();
            Tap(h, settings.bSoundEffect);
            h.Step(5);
            Tap(h, settings.bLang);
            h.Step(5);
            Tap(h, settings.bClose);
            h.Step(5);
            if (sound != h.Toolkit.dataManager.GetSoundEffect() && language != h.Toolkit.i18nManager.GetLanguage()) done.Add("settings");
        }
        if (Left(30) && Tap(h, game.menuHome.bPlay))
        {
            Until(h, () => game.state != Game.States.Home, 120, end);
            if (game.state != Game.States.Home) done.Add("play");
        }
        if (Left(60) && game.state == Game.States.Adopt)
        {
            Wait(h, 30, end);
            if (game.menuAdopt.content.ChildCount > 0
                && Tap(h, game.menuAdopt.content.GetChild(0).SceneObject.GetComponent<ButtonMonster>()?.button))
            {
                Until(h, () => game.state == Game.States.Playing && !game.menuAdopt.sceneRunning, 600, end);
                if (game.state == Game.States.Playing) done.Add("adoption");
            }
        }
        var player = BVBehaviour.player;
        var centre = new Vector2(h.Runtime.ScreenWidth / 2f, h.Runtime.ScreenHeight / 2f);
        if (Left(20) && game.state == Game.States.Playing)
        {
            h.Finger.Drag(centre, centre + new Vector2(200f, 0f), 15);
            h.Step();
            done.Add("look around");
        }
        var pet = game.menuPet;
        Monster? monster = player.monsters.Count > 0 ? player.monsters[0] : null;
        bool PetOpen() => pet.SceneObject.ActiveInHierarchy && pet.monster == monster;
        bool AimAtMonster() => monster != null && !monster.IsDestroyed && Left(600)
                               && Aiming.LookAt(h, monster, PetOpen, 80);
        if (game.state == Game.States.Playing && AimAtMonster())
        {
            done.Add("pet menu");
            if (Tap(h, pet.bTraining) && pet.IsTraining())
            {
                var gauge = pet.trainingJauge;
                for (int tries = 0; tries < 6 && Left(300); tries++)
                {
                    Until(h, () => !gauge.IsBusy() && gauge.ArrowIsInGreen(), 240, end);
                    if (!Tap(h, pet.bTraining)) break;
                    Until(h, () => !gauge.IsBusy(), 120, end);
                }
                Tap(h, gauge.bBack);
                h.Step(5);
                done.Add("training");
            }
        }
        if (game.state == Game.States.Playing && AimAtMonster())
        {
            int candies = player.candies;
            if (Tap(h, pet.bCandy) && player.candies < candies) done.Add("candy");
            Wait(h, 90, end);
        }
        if (game.state == Game.States.Playing && AimAtMonster() && Tap(h, pet.bGoOut))
        {
            CloseAds(h, ads, 60 * 12, end);
            Until(h, () => player.controlState == ControlState.Out, 600, end);
            if (player.controlState == ControlState.Out)
            {
                done.Add("out");
                var stick = new Vector2(h.Runtime.ScreenWidth / 2f, h.Runtime.ScreenHeight / 4f);
                var at = player.Transform.Position;
                h.Finger.Drag(stick, stick + new Vector2(0f, 80f), 30, release: false);
                Wait(h, 60, end);
                if (h.Runtime.Pointer.IsDown) h.Runtime.Pointer.Release();
                h.Step();
                if (Vector3.Distance(at, player.Transform.Position) > 0.5f) done.Add("walk");
                // The quests are followed out on the street (home hides their widget).
                if (Left(120) && player.controlState == ControlState.Out && Tap(h, game.menuQuests.dailyQuests.bQuest))
                {
                    h.Step(10);
                    foreach (var row in game.menuQuests.currentQuests.ToArray())
                    {
                        if (row.IsDestroyed) continue;
                        Until(h, () => row.bReward.Interactable && row.bReward.SceneObject.ActiveInHierarchy, 60, end);
                        if (Tap(h, row.bReward))
                        {
                            done.Add("quest");
                            Wait(h, 60, end);
                        }
                    }
                    Tap(h, game.menuQuests.dailyQuests.bQuest);
                    h.Step(10);
                }
                if (Left(30) && Tap(h, game.menuGame.buttonHome.bHome))
                {
                    Until(h, () => player.controlState == ControlState.Home, 60 * 5, end);
                    if (player.controlState == ControlState.Home) done.Add("home");
                }
            }
        }
        CloseAds(h, ads, 60 * 12, end);
        Wait(h, (int)Math.Max(0, end - h.Runtime.FrameCount), end);
        return done;
    }

    /// <summary>Taps <paramref name="button"/> where it is drawn when it is on screen and can be pressed; answers whether it was.</summary>
    public static bool Tap(GameHarness h, Component? button)
    {
        if (button is null || button.IsDestroyed || !button.SceneObject.ActiveInHierarchy) return false;
        if (button is Button { Interactable: false } or Behaviour { Enabled: false }) return false;
        if (button.SceneObject.GetComponent<UIRect>() is not { } rect || rect.DrawnRect.Width <= 0f || rect.DrawnRect.Height <= 0f) return false;
        h.Finger.Tap(rect.DrawnRect.Center);
        return true;
    }

    // Full-screen ads that open on the way are sat through and closed, as a player would.
    private static void CloseAds(GameHarness h, List<LocalAdScreen> ads, int maxFrames, long end)
    {
        foreach (var ad in ads)
        {
            if (!ad.IsOpen) continue;
            Until(h, () => !ad.IsOpen || Tap(h, ad.bClose), maxFrames, end);
            h.Step(5);
        }
    }

    private static void Wait(GameHarness h, int frames, long end)
        => h.Step((int)Math.Clamp(end - h.Runtime.FrameCount, 0, frames));

    private static void Until(GameHarness h, Func<bool> condition, int maxFrames, long end)
    {
        for (int i = 0; i < maxFrames && h.Runtime.FrameCount < end && !condition(); i++) h.Step();
    }
}
