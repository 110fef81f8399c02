using Busline.Engine;

namespace Busline;

/// <summary>
/// The key bindings page beside the settings: every driving action with its key and pad button. Pressing an
/// action's key button waits for the next key and makes it that action's key, unless the key is taken;
/// reset brings the game's own keys back. Changes are stored at once and act in the next level.
/// </summary>
public sealed class KeyBindingsPage : Component
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();

    public SoundManager? sound;

    /// <summary>The key buttons' captions, one per action of <see cref="KeyBindingActions.All"/>.</summary>
    public UiText[] keyTexts = Array.Empty<UiText>();
    public UiText? message;

    private int waiting = -1;

    /// <summary>Index of the action waiting for its new key, or -1.</summary>
    public int Waiting => waiting;

    private PlayerKeyBindings Player => PlayerKeyBindings.For(Engine);

    protected override void OnEnabled()
    {
        waiting = -1;
        Refresh();
        if (message is not null)
        {
            message.Text = "Choose an action, then press its new key.";
        }
    }

    protected override void OnDisabled() => waiting = -1;

    /// <summary>Waits for the next key for action <paramref name="index"/>.</summary>
    public void RebindKey(int index)
    {
        if ((uint)index >= (uint)KeyBindingActions.All.Length)
        {
            return;
        }

        sound?.ButtonClickSound();
        waiting = index;
        Refresh();
        if (index < keyTexts.Length)
        {
            keyTexts[index].Text = "...";
        }

        if (message is not null)
        {
            message.Text = "Press the new key for " + KeyBindingActions.All[index].Label + ".";
        }
    }

    /// <summary>Gives <paramref name="key"/> to the waiting action, or says why not.</summary>
    public void Assign(Key key)
    {
        if (waiting < 0)
        {
            return;
        }

        var ok = Player.TryRebind(KeyBindingActions.All[waiting].Operations, key, out var text);
        waiting = -1;
        Refresh();
        if (message is not null)
        {
            message.Text = ok ? "Saved. " + text : text;
        }
    }

    public void ResetKeys()
    {
        sound?.ButtonClickSound();
        waiting = -1;
        Player.ResetToDefaults();
        Refresh();
        if (message is not null)
        {
            message.Text = "The game's own keys are back.";
        }
    }

    protected override void OnFrame()
    {
        if (waiting < 0)
        {
            return;
        }

        var input = Engine.Input;
        for (var i = 0; i < AllKeys.Length; i++)
        {
            if (input.GetKeyDown(AllKeys[i]))
            {
                Assign(AllKeys[i]);
                return;
            }
        }
    }

    private void Refresh()
    {
        var player = Player;
        for (var i = 0; i < keyTexts.Length && i < KeyBindingActions.All.Length; i++)
        {
            var key = player.KeyOf(KeyBindingActions.All[i].Operations[0]);
            keyTexts[i].Text = key?.ToString() ?? "-";
        }
    }
}
