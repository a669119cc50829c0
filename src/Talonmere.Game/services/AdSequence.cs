namespace Talonmere.Game;

/// <summary>
/// One show sequence: the networks shown in turn, one per request, the network tried when the chosen
/// one has nothing ready, and whether the first request of the run shows nothing.
/// </summary>
public class AdSequence
{
    public int count = 0;
    public List<AdNetwork> adSequence = [];
    public AdNetwork failOver = AdNetwork.EMPTY;
    public bool skipFirst = true;
    public bool isFirst = true;

    /// <summary>Whether this is the first request; reading it clears the mark.</summary>
    public bool IsFirst
    {
        get
        {
            bool first = isFirst;
            isFirst = false;
            return first;
        }
    }

    /// <summary>Index of the next network to show.</summary>
    public int Count
    {
        get => count;
        set => count = value;
    }
}
