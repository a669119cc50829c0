using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// One row of the settings panel for one <see cref="Setting"/>: a slider with its number shown (press
/// the number to type a new one, Enter takes it, Escape leaves it), or a button that switches a toggle
/// or steps through the choices. A change takes effect at once; the row follows changes made
/// elsewhere (a reset, F11).
/// </summary>
public sealed class SettingRow : Behaviour
{
    private static readonly Key[] Digits = [Key.Alpha0, Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9];

    public Setting setting;
    /// <summary>The slider of a slider row; none on a toggle or a choice.</summary>
    public Scrollbar? Slider { get; set; }

    public Button? valueButton;
    public Text? valueText;

    /// <summary>Whether the number is being typed.</summary>
    public bool typing;

    private int shownVersion = -1;
    private string typed = "";
    private int typingFrame = -1;

    /// <summary>The slider moved: the setting takes the value under the handle.</summary>
    public void SliderMoved()
    {
        if (Slider is null)
        {
            return;
        }
        var spec = GameSettings.Specs[(int)setting];
        GameSettings.Set(setting, spec.Min + Slider.Value * (spec.Max - spec.Min));
    }

    /// <summary>The value button: a toggle switches, a choice steps on, a slider's number starts typing.</summary>
    public void ValuePressed()
    {
        var spec = GameSettings.Specs[(int)setting];
        switch (spec.Kind)
        {
            case SettingKind.Toggle:
                GameSettings.Set(setting, GameSettings.IsOn(setting) ? 0f : 1f);
                break;
            case SettingKind.Choice:
                GameSettings.Set(setting, (GameSettings.Index(setting) + 1) % spec.Choices!.Length);
                break;
            case SettingKind.Slider:
                typing = true;
                typed = "";
                typingFrame = Time.FrameCount;
                ShowTyped();
                break;
        }
    }

    /// <summary>Types <paramref name="text"/> into the number and takes it, as keys and Enter would.</summary>
    public void Type(string text)
    {
        typing = true;
        typed = text;
        Commit();
    }

    protected override void OnDisabled()
    {
        typing = false;
        shownVersion = -1;
    }

    protected override void OnFrame()
    {
        if (typing)
        {
            ReadTyping();
            return;
        }
        if (shownVersion != GameSettings.Version)
        {
            Refresh();
        }
    }

    private void ReadTyping()
    {
        if (Time.FrameCount == typingFrame)
        {
            return;
        }
        for (int i = 0; i < Digits.Length; i++)
        {
            if (Input.GetKeyDown(Digits[i]) && typed.Length < 6)
            {
                typed += (char)('0' + i);
                ShowTyped();
            }
        }
        if (Input.GetKeyDown(Key.Period) && !typed.Contains('.'))
        {
            typed += ".";
            ShowTyped();
        }
        if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0)
        {
            typed = typed[..^1];
            ShowTyped();
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            Commit();
        }
        else if (Input.GetKeyDown(Key.Escape))
        {
            typing = false;
            Refresh();
        }
    }

    /// <summary>Takes the typed number (limited to the setting's range); a text that is no number leaves the value as it was.</summary>
    private void Commit()
    {
        typing = false;
        if (GameSettings.ParseShown(setting, typed) is { } v)
        {
            GameSettings.Set(setting, v);
        }
        Refresh();
    }

    private void ShowTyped()
    {
        if (valueText is not null)
        {
            valueText.Value = typed + "_";
        }
    }

    private void Refresh()
    {
        shownVersion = GameSettings.Version;
        var spec = GameSettings.Specs[(int)setting];
        if (Slider is not null && spec.Max > spec.Min)
        {
            Slider.SetValueWithoutNotify((GameSettings.Get(setting) - spec.Min) / (spec.Max - spec.Min));
        }
        if (valueText is not null)
        {
            valueText.Value = GameSettings.Describe(setting);
        }
    }
}
