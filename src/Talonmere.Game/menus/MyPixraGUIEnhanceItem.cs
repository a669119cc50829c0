using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The game's horizontal carousel item: an environment or a level card with its button and picture.
/// Away from the middle it is greyed; in the middle it shows its lock look: white with a working
/// button when its environment or level is open, grey with a dead button when it is locked.
/// </summary>
public class MyPixraGUIEnhanceItemHorizontal : EnhanceItemHorizontal
{
    public Button? uButton;
    public RawImage? rawImage;
    public int buttonId;
    public bool isEnvironment;
    public bool isBird01_Env01;
    public bool isBird01_Env02;
    public bool isBird01_Env03;

    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Nothing before the first frame. The item stays with its carousel: lifting it out of the menu to
    /// keep it across loads would strand a card of an unloaded menu on every later screen.
    /// </summary>
    protected override void OnStart()
    {
    }

    public void OnClickPixraGUIButton() => OnClickEnhanceItem();

    /// <summary>Draws the item in the order its depth gives among its siblings.</summary>
    public override void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount) => DrawAtDepth(depthCurveValue, itemCount);

    public override void SetSelectState(bool isCenter)
    {
        rawImage ??= GetComponent<RawImage>();
        if (!isCenter)
        {
            Tint(Grey);
            return;
        }
        if (isEnvironment)
        {
            ApplyLock(DataCentre.UnlockEnvironment);
        }
        if (DataCentre.EnvID == 1 && isBird01_Env01)
        {
            ApplyLock(DataCentre.UnlockCrowBird_Environment01);
        }
        if (DataCentre.EnvID == 2 && isBird01_Env02)
        {
            ApplyLock(DataCentre.UnlockCrowBird_Environment02);
        }
        if (DataCentre.EnvID == 3 && isBird01_Env03)
        {
            ApplyLock(DataCentre.UnlockCrowBird_Environment03);
        }
    }

    /// <summary>Whether entry <see cref="buttonId"/> of <paramref name="flags"/> is open (false outside the array).</summary>
    internal bool IsOpenIn(bool[] flags) => buttonId >= 0 && buttonId < flags.Length && flags[buttonId];

    private void ApplyLock(bool[] flags)
    {
        bool open = IsOpenIn(flags);
        Tint(open ? Color.White : Grey);
        var button = GetComponent<Button>();
        if (button is not null)
        {
            button.Interactable = open;
        }
    }

    private void Tint(Color c)
    {
        if (rawImage is not null)
        {
            rawImage.Color = c;
        }
    }
}

/// <summary>The vertical game item: white in the middle, grey elsewhere, no lock rules.</summary>
public class MyPixraGUIEnhanceItemVertical : EnhanceItemVertical
{
    public Button? uButton;
    public RawImage? rawImage;

    /// <summary>Caches the picture and the button and lets the button centre this item.</summary>
    protected override void OnStart()
    {
        rawImage = GetComponent<RawImage>();
        uButton = GetComponent<Button>();
        uButton?.OnClick.AddListener(OnClickPixraGUIButton);
    }

    public void OnClickPixraGUIButton() => OnClickEnhanceItem();

    public override void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount) => DrawAtDepth(depthCurveValue, itemCount);

    public override void SetSelectState(bool isCenter)
    {
        rawImage ??= GetComponent<RawImage>();
        if (rawImage is not null)
        {
            rawImage.Color = isCenter ? Color.White : MyPixraGUIEnhanceItemHorizontal.Grey;
        }
    }
}
