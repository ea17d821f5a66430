using Zandrel.Engine;
using Zandrel.Engine.Widgets;

namespace Zandrel.Stage;

/// <summary>Makes the button of its node show its press and disabled tints on the node's own picture.</summary>
public sealed class setStageButton : Component
{
    protected override void Start()
    {
        var button = Node.Get<ButtonView>();
        if (button is null)
        {
            Log.Warning($"setStageButton on '{Node.Name}': the node has no button.");
            return;
        }
        button.TargetImage = Node.Get<ImageView>();
    }
}
