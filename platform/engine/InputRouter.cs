using Fretline.Platform.Log;
using Fretline.Platform.Scenes;
using Fretline.Platform.Ui;

namespace Fretline.Platform.Engine;

/// <summary>
/// Step 2 of the frame: scripted clicks, pointer presses and releases on buttons, slider drags, dropped
/// files, keys and the mouse wheel reach the components. A scripted click that no button takes is left for the immediate-mode pass.
/// </summary>
internal sealed class InputRouter(ObjectRegistry registry, ImmediateGui immediate)
{
    private Button? _pressedButton;
    private Slider? _draggedSlider;

    public void Route(InputState input)
    {
        foreach (var caption in input.ScriptedClicks)
        {
            var button = registry.FindButton(caption);
            if (button != null)
            {
                EngineLog.Write($"Click \"{caption}\"");
                ComponentCalls.Safely(button, static c => ((Button)c).OnClick.Invoke(), "click");
            }
            else
            {
                immediate.PendingClicks.Add(caption);
            }
        }
        if (input.PointerPressed)
            Press(input);
        if (_draggedSlider != null && (input.PointerDown || input.PointerPressed || input.PointerReleased))
            Drag(_draggedSlider, input.Pointer.X);
        if (input.PointerReleased)
        {
            var b = _pressedButton;
            _pressedButton = null;
            _draggedSlider = null;
            if (b != null && b.Visible && b.Interactable && b.Rect.Contains(input.Pointer))
                ComponentCalls.Safely(b, static c => ((Button)c).OnClick.Invoke(), "click");
        }
        foreach (var path in input.DroppedFiles)
            DeliverDrop(path);
        if (input.KeysPressed.Count > 0 || input.Wheel != 0)
            DeliverKeys(input);
    }

    /// <summary>Forgets a held button or slider that has gone, or everything after a scene load.</summary>
    public void ForgetRemoved(bool all = false)
    {
        if (all || _pressedButton?.IsRemoved == true)
            _pressedButton = null;
        if (all || _draggedSlider?.IsRemoved == true)
            _draggedSlider = null;
    }

    // The topmost visible control under the pointer takes the press.
    private void Press(InputState input)
    {
        _pressedButton = null;
        _draggedSlider = null;
        var ui = registry.Ui;
        for (var i = ui.Count - 1; i >= 0; i--)
        {
            var e = ui[i];
            if (e.WorldSpace || !e.Visible || !e.Rect.Contains(input.Pointer))
                continue;
            if (e is Button b && b.Interactable)
            {
                _pressedButton = b;
                return;
            }
            if (e is Slider s)
            {
                _draggedSlider = s;
                return;
            }
        }
    }

    private static void Drag(Slider s, float pointerX)
    {
        if (!s.Visible || s.Rect.Width <= 0)
            return;
        try
        {
            s.NormalizedValue = (pointerX - s.Rect.X) / s.Rect.Width;
        }
        catch (Exception e)
        {
            EngineLog.Exception(e, $"{s.GetType().Name} drag on {s.GameObject.Name}");
        }
    }

    // A listener may open or close what listens next (a dialog), so each key goes to the listeners active when it arrives.
    private void DeliverKeys(InputState input)
    {
        var users = registry.KeyUsers.ToArray();
        foreach (var key in input.KeysPressed)
        {
            foreach (var b in users)
            {
                if (b.IsActiveAndEnabled)
                    ComponentCalls.Safely(b, c => c.OnKeyPressed(key), "OnKeyPressed");
            }
        }
        if (input.Wheel == 0)
            return;
        var notches = input.Wheel;
        foreach (var b in users)
        {
            if (b.IsActiveAndEnabled)
                ComponentCalls.Safely(b, c => c.OnWheel(notches), "OnWheel");
        }
    }

    private void DeliverDrop(string path)
    {
        EngineLog.Write($"File dropped: {EscapedText.Escape(path)}");
        foreach (var b in registry.DropUsers.ToArray())
        {
            if (!b.IsActiveAndEnabled)
                continue;
            try
            {
                b.OnFileDropped(path);
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, $"{b.GetType().Name}.OnFileDropped on {b.GameObject.Name}");
            }
        }
    }
}
