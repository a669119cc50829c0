using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The two-button dialog drawn in the game: a modal card with a title, a message and yes and no
/// buttons. Yes opens the request's address through the platform's safe opener (web addresses
/// only) and reports state 1; no (or Escape) reports state 2.
/// </summary>
public class InGameDialog : Behaviour, IDialogService, IServiceView
{
    public SceneObject? panel;
    public Text? title;
    public Text? message;
    public Text? yesCaption;
    public Text? noCaption;
    public Button? yesButton;
    public Button? noButton;

    private DialogRequest? _request;

    /// <inheritdoc />
    public event Action<int>? Completed;

    /// <summary>Whether the dialog is up.</summary>
    public bool IsOpen => _request is not null;

    /// <inheritdoc />
    public bool HasFocus => IsOpen;

    /// <summary>The request on screen, if any.</summary>
    public DialogRequest? Request => _request;

    protected override void OnCreate()
    {
        ServiceFocus.Add(this);
        panel?.SetActive(false);
        yesButton?.OnClick.AddListener(Yes);
        noButton?.OnClick.AddListener(No);
    }

    /// <inheritdoc />
    public void Show(DialogRequest request)
    {
        _request = request;
        UiText.Set(title, request.Title);
        UiText.Set(message, request.Message);
        UiText.Set(yesCaption, string.IsNullOrEmpty(request.YesText) ? "Yes" : request.YesText);
        UiText.Set(noCaption, string.IsNullOrEmpty(request.NoText) ? "No" : request.NoText);
        panel?.SetActive(true);
    }

    /// <summary>The yes button: opens the address, closes, reports state 1.</summary>
    public void Yes()
    {
        var request = _request;
        if (request is null)
        {
            return;
        }
        Platform.OpenUrl(request.Url);
        Answer(IDialogService.YesState);
    }

    /// <summary>The no button: closes, reports state 2.</summary>
    public void No()
    {
        if (_request is not null)
        {
            Answer(IDialogService.NoState);
        }
    }

    protected override void OnFrame()
    {
        if (IsOpen && ServiceFocus.EscapePressed)
        {
            No();
        }
    }

    protected override void OnDestroyed() => ServiceFocus.Remove(this);

    protected override void OnLateFrame()
    {
        if (IsOpen)
        {
            Input.PointerLocked = false;
        }
    }

    private void Answer(int state)
    {
        _request = null;
        panel?.SetActive(false);
        Completed?.Invoke(state);
    }

}
