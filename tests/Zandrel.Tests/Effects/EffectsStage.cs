using Zandrel.Engine;
using Zandrel.Engine.Hosting;
using Zandrel.Engine.Rendering;

namespace Zandrel.Tests.Effects;

/// <summary>
/// A headless host over a temporary asset folder for the effect tests. Frames step 1/128 s, a step that floats add
/// up exactly, so "after n frames" is exactly n/128 s of game time and never lands on a 1/25 s frame boundary.
/// </summary>
internal sealed class EffectsStage : IDisposable
{
    public const int StepsPerSecond = 128;
    public const string SceneName = "fx";

    private readonly DirectoryInfo _assets = Directory.CreateTempSubdirectory("zandrel-fx-");

    public EffectsStage()
    {
        Host = new HeadlessHost(new HeadlessOptions { AssetRoot = _assets.FullName, FrameStep = 1f / StepsPerSecond });
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;

    /// <summary>The root of the scene; <see cref="Boot"/> builds it.</summary>
    public SceneNode Stage { get; private set; } = new("unbuilt");

    /// <summary>The resource name of frame <paramref name="k"/> of a folder written by <see cref="WithFrames"/>.</summary>
    public static string FrameName(string folder, int k) => $"{folder}/f{k:00}";

    /// <summary>Writes <paramref name="count"/> small PNG frames f00, f01, … into a resource folder (none: the folder is empty).</summary>
    public EffectsStage WithFrames(string folder, int count)
    {
        var dir = Directory.CreateDirectory(Path.Combine(_assets.FullName, folder));
        for (var k = 0; k < count; k++)
        {
            var rgba = new byte[2 * 2 * 4];
            Array.Fill(rgba, (byte)(k * 20));
            File.WriteAllBytes(Path.Combine(dir.FullName, $"f{k:00}.png"), Png.EncodeRgba(2, 2, rgba));
        }
        return this;
    }

    /// <summary>Builds the scene under a root named "Stage" and loads it: the components are created, not yet started.</summary>
    public EffectsStage Boot(Action<SceneNode> build)
    {
        Engine.RegisterScene(SceneName, ctx =>
        {
            Stage = ctx.CreateRoot("Stage");
            build(Stage);
        });
        Host.Boot(SceneName);
        return this;
    }

    /// <summary>A scene with one node "Player" that carries <paramref name="component"/> (configured before it is created).</summary>
    public T BootWith<T>(T component, Action<SceneNode>? more = null) where T : Component
    {
        Boot(stage =>
        {
            stage.CreateChild("Player").Add(component);
            more?.Invoke(stage);
        });
        return component;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        _assets.Delete(recursive: true);
    }
}
