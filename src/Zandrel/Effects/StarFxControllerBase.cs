using Zandrel.Engine;

namespace Zandrel.Effects;

/// <summary>
/// Plays one kind of star effect: every play removes the effects of its kind still in the scene (by tag), spawns a
/// fresh copy of the chosen template and, for some kinds, tells the new star reveal how many stars to light.
/// The members differ only in their <see cref="Member"/> description.
/// </summary>
public abstract class StarFxControllerBase : Component
{
    /// <summary>Star effect templates of set 1; the only set the qev controllers use.</summary>
    public NodeTemplate[] starFx01Prefabs = [];
    public NodeTemplate[] starFx02Prefabs = [];
    public NodeTemplate[] starFx03Prefabs = [];
    public NodeTemplate[] starFx04Prefabs = [];
    public NodeTemplate[] starFx05Prefabs = [];
    /// <summary>The nodes removed by the last play.</summary>
    public SceneNode[] DesStarFxObjs = [];
    /// <summary>Background effect templates; entry 0 stands for "no background" and is never spawned.</summary>
    public NodeTemplate[] bgFxPrefabs = [];
    public int currentStarImage;
    public int currentStarFx;
    public int currentLevel;
    public int currentBgFx;

    /// <summary>This controller's log line, tag, background and count behaviour and defaults.</summary>
    protected abstract StarFxMember Member { get; }

    protected override void Start()
    {
        var m = Member;
        currentStarImage = m.StarImage;
        currentStarFx = m.StarFx;
        currentLevel = m.Level;
        currentBgFx = m.BgFx;
    }

    public void PlayStarFX()
    {
        var m = Member;
        if (m.LogLine is not null)
        {
            Log.Info(m.LogLine);
        }
        // Copies spawned earlier in this frame are found too, so of several plays in one frame only the last survives.
        DesStarFxObjs = Engine.FindNodesWithTag(m.Tag);
        foreach (var node in DesStarFxObjs)
        {
            Engine.DestroyNode(node);
        }
        if (m.SpawnsBackground && currentBgFx != 0)
        {
            Spawn(bgFxPrefabs, nameof(bgFxPrefabs), currentBgFx);
        }
        if (ChosenStarSet(m) is not { } chosen)
        {
            return;
        }
        if (!Spawn(chosen.Set, chosen.Name, currentStarFx) || !m.PassesCount)
        {
            return;
        }
        // A star reveal inside the new copy registered itself while it was spawned, so the count reaches it.
        if (starFxController.myStarFxController is { IsLive: true } reveal)
        {
            reveal.ea = currentLevel;
        }
    }

    public void ChangedStarImage(int i)
    {
        currentStarImage = i;
        PlayStarFX();
    }

    public void ChangedStarFX(int i)
    {
        currentStarFx = i;
        PlayStarFX();
    }

    public void ChangedLevel(int i)
    {
        currentLevel = i;
        PlayStarFX();
    }

    public void ChangedBgFx(int i)
    {
        currentBgFx = i;
        PlayStarFX();
    }

    /// <summary>The star set to spawn from, or null when <see cref="currentStarImage"/> names none.</summary>
    private (NodeTemplate[] Set, string Name)? ChosenStarSet(StarFxMember m)
    {
        if (!m.ChoosesStarSet)
        {
            return (starFx01Prefabs, nameof(starFx01Prefabs));
        }
        return currentStarImage switch
        {
            0 => (starFx01Prefabs, nameof(starFx01Prefabs)),
            1 => (starFx02Prefabs, nameof(starFx02Prefabs)),
            2 => (starFx03Prefabs, nameof(starFx03Prefabs)),
            3 => (starFx04Prefabs, nameof(starFx04Prefabs)),
            4 => (starFx05Prefabs, nameof(starFx05Prefabs)),
            _ => null,
        };
    }

    /// <summary>Spawns entry <paramref name="i"/> of a template array at the top level; a missing entry is reported.</summary>
    private bool Spawn(NodeTemplate[]? templates, string arrayName, int i)
    {
        if (templates is null || i < 0 || i >= templates.Length || templates[i] is null)
        {
            Log.Error($"{this}: {arrayName} has no template {i} ({templates?.Length ?? 0} entries); nothing is spawned.");
            return false;
        }
        Engine.SpawnNode(templates[i]);
        return true;
    }
}
