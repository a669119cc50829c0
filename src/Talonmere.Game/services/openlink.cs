#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Buttons that open the store pages of four promoted games (web addresses only).</summary>
public class openlink : Behaviour
{
    /// <summary>The four store pages, in button order.</summary>
    public string[] storePages = [];

    public void click1() => Open(0);

    public void click2() => Open(1);

    public void click3() => Open(2);

    public void click4() => Open(3);

    private void Open(int i)
    {
        if (i < storePages.Length)
        {
            Platform.OpenUrl(storePages[i]);
        }
    }
}
