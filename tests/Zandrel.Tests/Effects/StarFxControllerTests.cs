/*
 * Checks six controllers that share StarFxControllerBase and differ in tag, log line, defaults and
 * whether they pass on a star count. A play removes the effects with the controller's tag, spawns
 * a copy of the chosen template and, for some, hands the current level to the reveal in that copy
 * through the static starFxController.myStarFxController. Controller builds the scene with an old
 * effect of every tag and runs one step; the test then plays or changes a value and looks at tags,
 * logs and the reveal. Theories run the same check over the controller types.
 */
using Zandrel.Effects;
using Zandrel.Engine;
using Zandrel.Unused;
using static Zandrel.Tests.Effects.StarFxTemplates;

namespace Zandrel.Tests.Effects;

/// <summary>The six star effect controllers: what each removes, spawns, logs and passes on.</summary>
[Collection("Engine statics")]
public sealed class StarFxControllerTests : IDisposable
{
    /// <summary>
    /// Every tag a controller may clear. Each gets an old effect in the scene, so removing from the
    /// wrong tag is noticed.
    /// </summary>
    private static readonly string[] Tags = ["Effects", "EffectsDance", "EffectCombo", "EffectTime"];
    private readonly EffectsStage _stage = new();

    /// <summary>
    /// The static outlives a test, so it is cleared before each one; otherwise a reveal from an
    /// earlier scene could be taken for the current one.
    /// </summary>
    public StarFxControllerTests() => starFxController.myStarFxController = null;

    public void Dispose() => _stage.Dispose();

    private string[] Tagged(string tag) => NamesTagged(_stage.Engine, tag);

    /// <summary>A scene with one old effect of every tag and the controller on "Stage/vfx"; its first frame has run.</summary>
    private T Controller<T>(T controller, Action<SceneNode>? more = null) where T : StarFxControllerBase
    {
        _stage.Boot(stage =>
        {
            foreach (var tag in Tags)
            {
                stage.CreateChild("old " + tag, tag: tag);
            }
            stage.CreateChild("vfx").Add(controller);
            more?.Invoke(stage);
        });
        // Start runs in this step and overwrites the current values, so a test that needs its own
        // must set them after this helper returns.
        _stage.Step();
        return controller;
    }

    private static StarFxControllerBase Make(Type type) => (StarFxControllerBase)Activator.CreateInstance(type)!;

    /// <summary>
    /// Columns: the controller, the line a play logs (null for none), the tag it clears, and
    /// whether it spawns a background. Dance and success share the tag EffectsDance.
    /// </summary>
    public static TheoryData<Type, string?, string, bool> Members => new()
    {
        { typeof(vfxController), null, "Effects", true },
        { typeof(qevVfxController), "PlayStarFX", "Effects", false },
        { typeof(qevVfxDanceController), "PlayStarFX", "EffectsDance", false },
        { typeof(qevVfxSuccessController), "PlayStarFX", "EffectsDance", false },
        { typeof(qevVfxComboController), "PlayStarFXCombo", "EffectCombo", false },
        { typeof(qevVfxTimeController), "PlayStarFX_Time", "EffectTime", false },
    };

    [Theory]
    [MemberData(nameof(Members))]
    public void APlay_LogsItsLine_RemovesTheEffectsOfItsTagOnly_AndSpawnsAFreshCopy(Type type, string? line, string tag, bool background)
    {
        var c = Make(type);
        c.starFx01Prefabs = [Effect("new", tag)];
        // Every controller gets backgrounds, so those that spawn none do so by their own rule and
        // not for lack of templates.
        c.bgFxPrefabs = [Effect("bg 0", "Background"), Effect("bg 1", "Background")];
        Controller(c);

        c.PlayStarFX();
        // Tags are read after a step, once the removals and the spawn have taken effect.
        _stage.Step();

        foreach (var other in Tags)
        {
            // The controller's own tag holds just the new copy, and the other three still hold
            // their old effects.
            Assert.Equal(other == tag ? ["new"] : ["old " + other], Tagged(other));
        }
        // The controller keeps the list of what this play removed, here the one old effect.
        Assert.Equal(["old " + tag], c.DesStarFxObjs.Select(n => n.Name));
        // "bg 1" follows from currentBgFx, which Start sets to 1; the index is used as it is, with
        // no offset.
        Assert.Equal(background ? ["bg 1"] : [], Tagged("Background"));
        Assert.Equal(line is null ? [] : [line], _stage.Host.LogLines.Where(l => l.StartsWith("PlayStarFX", StringComparison.Ordinal)));
        // The copy is spawned at the top level and not under the controller's node, so it has no
        // parent.
        Assert.Null(_stage.Engine.FindNode("new")!.Parent);
        Assert.Empty(_stage.Host.Errors);
    }

    /// <summary>
    /// Columns after the type: star image, star effect, level and background. Only the level
    /// differs, 3 for vfxController and 1 for the others.
    /// </summary>
    public static TheoryData<Type, int, int, int, int> Defaults => new()
    {
        { typeof(vfxController), 0, 0, 3, 1 },
        { typeof(qevVfxController), 0, 0, 1, 1 },
        { typeof(qevVfxDanceController), 0, 0, 1, 1 },
        { typeof(qevVfxSuccessController), 0, 0, 1, 1 },
        { typeof(qevVfxComboController), 0, 0, 1, 1 },
        { typeof(qevVfxTimeController), 0, 0, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void Start_SetsTheMembersDefaults_OverTheSceneValues(Type type, int starImage, int starFx, int level, int bgFx)
    {
        var c = Make(type);
        (c.currentStarImage, c.currentStarFx, c.currentLevel, c.currentBgFx) = (9, 9, 9, 9);

        // The four values were set to 9 beforehand; booting and one step must replace them all.
        Controller(c);

        Assert.Equal((starImage, starFx, level, bgFx), (c.currentStarImage, c.currentStarFx, c.currentLevel, c.currentBgFx));
    }

    [Theory]
    [InlineData(typeof(vfxController), true)]
    [InlineData(typeof(qevVfxController), true)]
    [InlineData(typeof(qevVfxDanceController), true)]
    [InlineData(typeof(qevVfxSuccessController), true)]
    [InlineData(typeof(qevVfxComboController), false)]
    [InlineData(typeof(qevVfxTimeController), false)]
    public void ChangedLevel_ReachesTheRevealInTheNewCopy_ForTheMembersThatPassTheCount(Type type, bool passes)
    {
        var c = Make(type);
        // The template itself asks for one star out of four, so a count of 2 can only have come
        // from the controller.
        c.starFx01Prefabs = [Effect("new", "Fx", stars: 4, ea: 1)];
        Controller(c);

        c.ChangedLevel(2);

        // Read without a step in between: the new copy registers itself in the static while
        // ChangedLevel is still running, early enough to receive the count.
        var reveal = starFxController.myStarFxController!;
        Assert.Equal("new", reveal.Node.Name);
        Assert.Equal(passes ? 2 : 1, reveal.ea);
        // Allows 32 steps for each of the four stars, so the reveal has time to finish before the
        // lit ones are read.
        _stage.Step(4 * 32);
        // One digit per star, 1 for lit: a passed count lights two, otherwise the template's own
        // single star.
        Assert.Equal(passes ? "1100" : "1000", Lit(reveal));
    }

    [Fact]
    public void ChangedLevel3_OnTheDanceController_ReplacesItsEffect_AndTheNewCopyLightsThreeStars()
    {
        // The template asks for one of five stars, so three lit ones prove that the new level
        // arrived.
        var dance = Controller(new qevVfxDanceController { starFx01Prefabs = [Effect("dance fx", "EffectsDance", stars: 5, ea: 1)] });
        dance.PlayStarFX();
        var first = starFxController.myStarFxController!;
        // Lets the first reveal run for a while, so that a copy already under way is what gets
        // replaced.
        _stage.Step(100);

        dance.ChangedLevel(3);
        var second = starFxController.myStarFxController!;
        _stage.Step(5 * 32);

        Assert.NotSame(first, second);
        Assert.True(first.Node.IsRemoved);
        // Both the scene's old effect and the first copy are gone; the second copy alone carries
        // the tag.
        Assert.Equal([second.Node], _stage.Engine.FindNodesWithTag("EffectsDance"));
        Assert.Equal(("11100", true), (Lit(second), second.isEnd));
    }

    [Fact]
    public void TheComboPlayedTwiceInARow_LeavesExactlyOneComboEffect()
    {
        var combo = Controller(new qevVfxComboController { starFx01Prefabs = [Numbered("combo", "EffectCombo")] });

        combo.PlayStarFX();
        // No step between the two plays: the second must also find and remove the copy made
        // moments before in the same frame.
        combo.PlayStarFX();
        _stage.Step();

        // Numbered gives each copy its own number, which shows that the survivor is the second and
        // not the first.
        Assert.Equal(["combo 2"], Tagged("EffectCombo"));
        Assert.Equal(2, _stage.Host.CountLogged("PlayStarFXCombo"));
    }

    [Theory]
    [InlineData(typeof(qevVfxDanceController), typeof(qevVfxSuccessController))]
    [InlineData(typeof(qevVfxSuccessController), typeof(qevVfxDanceController))]
    public void DanceAndSuccessEffects_ReplaceEachOther(Type first, Type second)
    {
        var a = Make(first);
        var b = Make(second);
        a.starFx01Prefabs = [Effect("first", "EffectsDance")];
        b.starFx01Prefabs = [Effect("second", "EffectsDance")];
        // Both controllers live in one scene, and since they clear the same tag, either one's play
        // removes the other's effect.
        Controller(a, stage => stage.CreateChild("vfx 2").Add(b));

        a.PlayStarFX();
        _stage.Step();
        Assert.Equal(["first"], Tagged("EffectsDance"));

        b.PlayStarFX();
        _stage.Step();
        Assert.Equal(["second"], Tagged("EffectsDance"));
    }

    [Theory]
    [InlineData(0, 1, "set 1", "bg 1")]
    [InlineData(1, 1, "set 2", "bg 1")]
    [InlineData(2, 2, "set 3", "bg 2")]
    [InlineData(3, 0, "set 4", null)]
    [InlineData(4, 1, "set 5", "bg 1")]
    [InlineData(5, 1, null, "bg 1")]
    [InlineData(-1, 2, null, "bg 2")]
    [InlineData(5, 0, null, null)]
    public void TheFullController_PicksTheSetByStarImage_AndSpawnsTheBackgroundUnlessItIsZero(int starImage, int bgFx, string? star, string? background)
    {
        var c = new vfxController
        {
            starFx01Prefabs = [Effect("set 1", "Effects")],
            starFx02Prefabs = [Effect("set 2", "Effects")],
            starFx03Prefabs = [Effect("set 3", "Effects")],
            starFx04Prefabs = [Effect("set 4", "Effects")],
            starFx05Prefabs = [Effect("set 5", "Effects")],
            bgFxPrefabs = [Effect("bg 0", "Background"), Effect("bg 1", "Background"), Effect("bg 2", "Background")],
        };
        Controller(c);

        // Set after the boot, because Start would put it back to 1. The play that ChangedStarImage
        // triggers then reads it.
        c.currentBgFx = bgFx;
        c.ChangedStarImage(starImage);
        _stage.Step();

        // Star images 0 to 4 pick sets 1 to 5. Outside that range no star is spawned and no error
        // logged, while the background is still handled.
        Assert.Equal(star is null ? [] : [star], Tagged("Effects"));
        // Background 0 means none, even though the array has a template at index 0, so "bg 0" is
        // never spawned.
        Assert.Equal(background is null ? [] : [background], Tagged("Background"));
        Assert.Empty(_stage.Host.Errors);
    }

    [Fact]
    public void WithoutAStarEffect_TheCountIsNotPassed()
    {
        var c = new vfxController { starFx01Prefabs = [Effect("set 1", "Effects")], bgFxPrefabs = [Effect("bg 0", "Background"), Effect("bg 1", "Background")] };
        Controller(c, stage => stage.AddChild(Build("other fx", "Other", stars: 2, ea: 1, delay: 0.25f)));

        // Image 5 picks no set, so this play spawns no star, and the level of 2 has no new reveal
        // to go to.
        c.currentStarImage = 5;
        c.ChangedLevel(2);

        // The static still points at the unrelated effect's reveal, which must keep its own count
        // of 1.
        Assert.Equal(1, starFxController.myStarFxController!.ea);
    }

    [Fact]
    public void AGoneOrMissingReveal_TakesNoCount()
    {
        // The new template has no reveal, so after the play the static still refers to the old
        // one, which carries the tag Effects and is being removed.
        var c = Controller(
            new qevVfxController { starFx01Prefabs = [Effect("plain", "Effects")] },
            stage => stage.AddChild(Build("old reveal", "Effects", stars: 2, ea: 1, delay: 0.25f)));
        var old = starFxController.myStarFxController!;

        // The registered reveal is inside an effect this play removes.
        c.ChangedLevel(2);
        Assert.Equal(1, old.ea);
        _stage.Step();

        // The second case: with no reveal registered at all, passing the count has to be skipped
        // without failing.
        starFxController.myStarFxController = null;
        c.ChangedLevel(3);
        _stage.Step();

        Assert.Equal(["plain"], Tagged("Effects"));
        Assert.Empty(_stage.Host.Errors);
    }

    [Theory]
    [InlineData(typeof(qevVfxComboController), "starFx01Prefabs", 1, false)]
    [InlineData(typeof(qevVfxDanceController), "starFx01Prefabs", -1, false)]
    [InlineData(typeof(vfxController), "starFx01Prefabs", 3, true)]
    [InlineData(typeof(vfxController), "bgFxPrefabs", 4, true)]
    public void ATemplateIndexOutsideItsArray_IsReportedOnce_AndSpawnsNothingFromIt(Type type, string array, int index, bool spawnsBackground)
    {
        var c = Make(type);
        c.starFx01Prefabs = [Effect("star", "Fx", stars: 2, ea: 1)];
        c.bgFxPrefabs = [Effect("bg 0", "Background"), Effect("bg 1", "Background")];
        // Has a tag that no controller clears, so this reveal survives the play and stays
        // registered if no new star is made.
        Controller(c, stage => stage.AddChild(Build("older reveal", "Untagged", stars: 2, ea: 1, delay: 0.25f)));
        var older = starFxController.myStarFxController!;

        if (array == "bgFxPrefabs")
        {
            c.ChangedBgFx(index);
        }
        else
        {
            c.ChangedStarFX(index);
        }
        _stage.Step();

        var error = Assert.Single(_stage.Host.Errors);
        Assert.Contains(type.Name, error, StringComparison.Ordinal);
        // The message names the controller type, the array and the index, which is enough to find
        // the wrong scene value.
        Assert.Contains($"{array} has no template {index}", error, StringComparison.Ordinal);
        var starSpawned = array == "bgFxPrefabs";
        Assert.Equal(starSpawned ? ["star"] : [], Tagged("Fx"));
        // The two spawns are independent: with a bad star index vfxController still makes "bg 1",
        // and with a bad background index it still makes the star.
        Assert.Equal(spawnsBackground && !starSpawned ? ["bg 1"] : [], Tagged("Background"));
        // The count is meant for the new effect; with none made, an older reveal keeps its own.
        Assert.Equal(1, older.ea);
        // The old effect is removed although its replacement could not be made, so the tag ends up
        // empty and not unchanged.
        Assert.DoesNotContain("old " + TagOf(type), Tagged(TagOf(type)));
    }

    [Theory]
    [InlineData(typeof(qevVfxController))]
    [InlineData(typeof(qevVfxDanceController))]
    [InlineData(typeof(qevVfxSuccessController))]
    [InlineData(typeof(qevVfxComboController))]
    [InlineData(typeof(qevVfxTimeController))]
    public void Test_WritesTest(Type type)
    {
        var c = Controller(Make(type));

        // The theory passes types, not instances of a known class, so the method is looked up by
        // name; it has to be public and without parameters.
        type.GetMethod("test")!.Invoke(c, null);

        Assert.Equal(["test"], _stage.Host.LogLines);
    }

    /// <summary>
    /// Covers the types used in the template index theory; a controller with another tag needs its
    /// own case here before it is added there.
    /// </summary>
    private static string TagOf(Type type) => type == typeof(qevVfxComboController) ? "EffectCombo" : type == typeof(qevVfxDanceController) ? "EffectsDance" : "Effects";
}
