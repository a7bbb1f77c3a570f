/*
 * Runs the content lint against the started game and against small fixtures with planted mistakes,
 * then compares its fault and resolved messages as text. The whole-game tests go through
 * CheckGame, while the others aim a narrower check at the nested types at the end of the class or
 * at a template built in the test. Those nested types are the lint's input, so their names, field
 * names and string values reappear in the expected messages and have to change together with them.
 * Each test calls Start first, because the lint works on the harness's runtime.
 */
using Brenvik.Kelstra;
using CouchMonsters.Engine;

namespace CouchMonsters.Tests.Lint;

public class ContentLintTests : GameHarness
{
    // Names whose other half has not landed yet: the monsters' effects are not in the catalogue's FX table yet.
    // Each must still be a fault; once it resolves, take it out of this list.
    private static readonly string[] KnownGaps =
    [
        "FX \"ReviveEffect\"", "FX \"LevelUpEffect\"",
    ];

    [Fact]
    public void EveryNameTheGameAsksForResolves()
    {
        Start();

        var lint = new ContentLint(Runtime).CheckGame();

        // The known gaps are taken out here, yet the loop below demands that each is still among
        // the raw faults, so the list can neither hide a new fault nor outlive a repaired one.
        var faults = Unexpected(lint);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        foreach (var gap in KnownGaps)
            Assert.True(lint.Faults.Any(f => f.Contains(gap, StringComparison.Ordinal)), $"{gap} now resolves: take it out of the known gaps");
        // What the lint must have seen: a literal at a call, a constant at a call, a marked name family.
        Assert.Contains("sound effect: BattleIntro", lint.Resolved);
        Assert.Contains("sound effect: " + UIBuilder.CLICK_SOUND, lint.Resolved);
        Assert.Contains("sound effect: Footstep_Stone4", lint.Resolved);
        Assert.Contains("sound effect: Monster58", lint.Resolved);
    }

    [Fact]
    public void AMisspeltSoundOnARegisteredTemplateIsReportedWithWhereItIs()
    {
        Start();
        var template = new SceneObject("Jingle");
        template.SetActive(false);
        // The misspelt name sits on a child, so the lint has to descend below the template's root;
        // the path Jingle/Bell in the expected message comes from these two object names.
        new SceneObject("Bell", template.Transform).AddComponent<Jingle>().sound = "Slect25";
        Resources.Register("Lint/Jingle", template);

        var lint = new ContentLint(Runtime).CheckGame();

        var fault = Assert.Single(Unexpected(lint));
        Assert.Contains("template \"Lint/Jingle\" Jingle/Bell:Jingle.sound", fault);
        Assert.Contains("sound effect \"Slect25\" does not resolve", fault);
    }

    [Fact]
    public void NamesPassedToMarkedParametersAreCheckedAndUnmarkedFieldsAreRefused()
    {
        Start();

        var faults = new ContentLint(Runtime).CheckCallSitesOf(typeof(Calls)).Faults;

        // The five are PickUpp, Jmup, Heall, Slpa and the unmarked field. The exact count also
        // proves that Jump in Chosen, Slap in the helper's first call and the name built in
        // Computed raise no fault.
        Assert.Equal(5, faults.Count);
        Assert.Contains(faults, f => f.Contains("Calls.Literal", StringComparison.Ordinal) && f.Contains("\"PickUpp\" does not resolve", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Calls.Chosen", StringComparison.Ordinal) && f.Contains("\"Jmup\" does not resolve", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Calls.ThroughALocal", StringComparison.Ordinal) && f.Contains("\"Heall\" does not resolve", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Calls.ThroughAHelper → Calls.Play", StringComparison.Ordinal) && f.Contains("\"Slpa\" does not resolve", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("the field Calls._unmarked is passed as a sound effect name; mark it [SoundName]", StringComparison.Ordinal));
    }

    [Fact]
    public void AClipEventWithoutAHandlerAndAnUnknownAnimatorParameterAreReported()
    {
        Start();
        // Only Wave is declared as a parameter and only OnStep exists as a handler, so the event
        // OnStepp and the field value Wavee each give one fault, while the value Wave passes.
        var controller = new AnimatorController("Waver").AddParameter("Wave", AnimatorParameterType.Trigger);
        controller.AddState("Idle", new AnimationClip("Idle").AddEvent(0.1f, "OnStepp"));
        var template = new SceneObject("Waver");
        template.SetActive(false);
        template.AddComponent<Animator>().Controller = controller;
        var waver = template.AddComponent<Waver>();
        waver.trigger = "Wave";
        waver.other = "Wavee";

        var faults = new ContentLint(Runtime).CheckTemplate(template, "fixture").Faults;

        Assert.Equal(2, faults.Count);
        Assert.Contains(faults, f => f.Contains("calls \"OnStepp\", which no behaviour of the object has", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.Contains("Waver.other: animator parameter \"Wavee\" does not resolve", StringComparison.Ordinal));
    }

    [Fact]
    public void EveryRowOfADataTableIsCheckedAndAnUnreadableTableIsAFault()
    {
        Start();
        // Row 0 resolves and row 1 does not, so the fault must carry the zero-based index rows[1].
        // Nothing is registered under Lint/Nowhere, which gives the second fault.
        Resources.Register("Lint/Cries", """{ "rows": [ { "cry": "Monster0" }, { "cry": "Monstr1" } ] }""");

        var faults = new ContentLint(Runtime).CheckDataTablesOf(typeof(CryTable), typeof(MissingTable)).Faults;

        Assert.Equal(2, faults.Count);
        Assert.Contains("data table \"Lint/Cries\".rows[1].cry: sound effect \"Monstr1\" does not resolve", faults);
        Assert.Contains("data table \"Lint/Nowhere\" (MissingTable) could not be read", faults);
    }

    /// <summary>
    /// A fault is dropped when it contains a gap's text anywhere, compared by ordinal, so a gap
    /// needs enough text not to swallow unrelated faults.
    /// </summary>
    private static List<string> Unexpected(ContentLint lint)
        => lint.Faults.Where(f => !KnownGaps.Any(g => f.Contains(g, StringComparison.Ordinal))).ToList();

    [DataTable("Lint/Cries")]
    private sealed class CryTable
    {
        /// <summary>
        /// The names rows and cry match the JSON keys of the registered table and appear in the
        /// expected fault text.
        /// </summary>
        public CryRow[] rows = [];
    }

    private sealed class CryRow
    {
        [SoundName] public string cry = "";
    }

    [DataTable("Lint/Nowhere")]
    private sealed class MissingTable
    {
        public CryRow[] rows = [];
    }

    private sealed class Jingle : Behaviour
    {
        [SoundName] public string sound = "";
    }

    private sealed class Waver : Behaviour
    {
        [AnimatorParameter] public string trigger = "";
        [AnimatorParameter] public string other = "";

        /// <summary>
        /// One letter short of the event's OnStepp, so a lookup by exact name must not find it.
        /// </summary>
        public void OnStep()
        {
        }
    }

    private sealed class Calls
    {
        /// <summary>
        /// Jump is accepted as a literal in Chosen, so the fault for this field comes from the
        /// missing mark and not from its value.
        /// </summary>
        private readonly string _unmarked = "Jump";
        private readonly bool _flag = true;

        private static SoundManager Sound => BVBehaviour.bvManager.soundManager;

        public static void Literal() => Sound.PlayEffect("PickUpp", 1f, 1.1f);

        /// <summary>
        /// Both branches are checked whatever the flag holds: Jump passes and Jmup is reported.
        /// </summary>
        public void Chosen() => Sound.PlayEffect(_flag ? "Jump" : "Jmup");

        public static void ThroughALocal()
        {
            string name = "Heall";
            Sound.PlayEffect(name, 0.5f);
        }

        public void Unmarked() => Sound.StopEffect(_unmarked);

        /// <summary>
        /// The full name is known only at run time, and the lint stays silent about it.
        /// </summary>
        public static void Computed(int i) => Sound.PlayEffect("Punch" + i);

        public static void ThroughAHelper()
        {
            Play("Slap");
            Play("Slpa");
        }

        /// <summary>
        /// The parameter carries no mark, so the lint has to go back to the callers for the names;
        /// that is why the fault reads as a path from ThroughAHelper to Play.
        /// </summary>
        private static void Play(string name) => Sound.PlayEffect(name, 1f, 1f);
    }
}
