using Zandrel.Engine.Hosting;

namespace Zandrel.Engine.Tests.Support;

/// <summary>A headless host over a fresh asset folder, with one shared list the test components record into.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost(float frameStep = 1f / 60f, int seed = 1, ScreenSize? screen = null)
    {
        AssetRoot = Directory.CreateTempSubdirectory("zandrel-assets-").FullName;
        Host = new HeadlessHost(new HeadlessOptions
        {
            AssetRoot = AssetRoot,
            Seed = seed,
            FrameStep = frameStep,
            Screen = screen ?? ScreenSize.Default,
        });
    }

    public HeadlessHost Host { get; }
    public GameEngine Engine => Host.Engine;
    public string AssetRoot { get; }
    public List<string> Calls { get; } = [];

    /// <summary>Registers a scene made of one full-screen root called "Canvas".</summary>
    public void Scene(string name, Action<SceneNode> fill) =>
        Engine.RegisterScene(name, ctx => fill(ctx.CreateRoot("Canvas")));

    /// <summary>Registers a one-root scene and boots into it.</summary>
    public void Boot(Action<SceneNode> fill, string name = "A")
    {
        Scene(name, fill);
        Host.Boot(name);
    }

    public Probe Probe(SceneNode node, string name) => node.Add(new Probe(name, Calls));

    /// <summary>The calls recorded since the last time this was asked, then forgets them.</summary>
    public string[] TakeCalls()
    {
        var calls = Calls.ToArray();
        Calls.Clear();
        return calls;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(AssetRoot, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
