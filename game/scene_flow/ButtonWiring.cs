using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Game.SceneFlow;

/// <summary>Adds a component's operation to the clicks of the button on the same object.</summary>
internal static class ButtonWiring
{
    public static void Wire(Behaviour component, Action onClick)
    {
        var button = component.GetComponent<Button>();
        if (button == null)
        {
            EngineLog.Write($"{component.GetType().Name} on {component.GameObject.Name} has no button to listen to");
            return;
        }
        button.OnClick.AddListener(onClick);
    }
}
