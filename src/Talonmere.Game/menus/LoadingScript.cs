using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The loading panel the menu manager shows during switches and scene loads. It has one sub-panel
/// per loading situation, chosen by <see cref="Loading_Index"/>: 0 resume, home or restart;
/// 1 level complete; 2 paused; 3 level failed. Its bar is cosmetic: it fills in ten seconds of game
/// time and stands still while the time scale is 0; every showing starts from an empty bar.
/// </summary>
public class LoadingScript : IMenuController
{
    /// <summary>Which sub-panel the next showing uses.</summary>
    public static int Loading_Index = 0;

    /// <summary>The sub-panels, one per index.</summary>
    public SceneObject[] LoadingPanels = [];

    /// <summary>The bar of each sub-panel.</summary>
    public Image[] slider = [];

    /// <summary>The label of each sub-panel.</summary>
    public Text[] ProgressText = [];

    /// <summary>Share of the bar filled per second of game time.</summary>
    private const float FillRate = 0.1f;

    /// <summary>"0%" to "100%", so the label never builds a string while it runs.</summary>
    private static readonly string[] PercentTexts = BuildPercentTexts();

    protected override void OnEnabled()
    {
        AdManager.LoadingBanners();
        for (int i = 0; i < LoadingPanels.Length; i++)
        {
            SetShown(LoadingPanels[i], false);
        }
        if (Loading_Index >= 0 && Loading_Index < LoadingPanels.Length)
        {
            SetShown(LoadingPanels[Loading_Index], true);
        }
    }

    /// <summary>The progress of the chosen sub-panel; the back key is not handled here.</summary>
    protected override void OnFrame()
    {
        int i = Loading_Index;
        AdvanceProgress(i >= 0 && i < slider.Length ? slider[i] : null, i >= 0 && i < ProgressText.Length ? ProgressText[i] : null);
    }

    protected override void OnDisabled()
    {
        for (int i = 0; i < LoadingPanels.Length; i++)
        {
            SetShown(LoadingPanels[i], false);
            if (i < ProgressText.Length && ProgressText[i] is not null)
            {
                ProgressText[i].Value = "";
            }
            if (i < slider.Length && slider[i] is not null)
            {
                slider[i].FillAmount = 0f;
            }
        }
        // After a resume or a load the loading banners go; over a level's panels they stay.
        if (Loading_Index == 0)
        {
            AdManager.LoadingBannersClose();
        }
    }

    /// <summary>
    /// The shared progress rule: the bar grows by the frame's game time × <see cref="FillRate"/> and the
    /// label shows the fill as a whole percentage, halves going to the even neighbour (12.5 → 12%).
    /// </summary>
    public static void AdvanceProgress(Image? bar, Text? label)
    {
        if (bar is null)
        {
            return;
        }
        bar.FillAmount = Math.Clamp(bar.FillAmount + Time.DeltaTime * FillRate, 0f, 1f);
        if (label is not null)
        {
            label.Value = PercentText(bar.FillAmount);
        }
    }

    /// <summary>The label for a fill amount between 0 and 1.</summary>
    public static string PercentText(float fill)
    {
        int percent = (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f, MidpointRounding.ToEven);
        return PercentTexts[percent];
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (SceneObject.Alive(panel))
        {
            panel!.SetActive(shown);
        }
    }

    private static string[] BuildPercentTexts()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        }
        return texts;
    }
}
