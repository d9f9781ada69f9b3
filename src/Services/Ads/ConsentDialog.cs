/*
 * Builds a modal question on its own canvas and reports the choice through a callback. Open takes
 * the hold on the game's time and wires both buttons to Answer, which ends the hold, destroys the
 * canvas and passes the choice on. Teardown without an answer ends the hold but runs no callback.
 */
using Engine.UI;

namespace Services.Ads;

/// <summary>The first-run question: may the game show ads? The game waits until it is answered.</summary>
public sealed class ConsentDialog : Behaviour
{
    /// <summary>
    /// Non-null only until the question is answered.
    /// </summary>
    Action<bool>? _onAnswer;
    /// <summary>
    /// Null in batch mode, where HoldGame takes no hold.
    /// </summary>
    TimeHold? _hold;

    public Button? acceptButton { get; private set; }
    public Button? refuseButton { get; private set; }

    internal static ConsentDialog Open(Action<bool> onAnswer)
    {
        // Order 1100 sorts above the full-screen ad's canvas at 1000.
        var canvas = HouseCanvas.Create("HouseAd.Consent", 1100);
        var dialog = canvas.gameObject.AddComponent<ConsentDialog>();
        dialog._onAnswer = onAnswer;
        dialog._hold = HouseCanvas.HoldGame();
        var root = canvas.transform;
        var centre = new Vector2(0.5f, 0.5f);
        HouseCanvas.Panel(HouseCanvas.Stretch("Backdrop", root), HouseCanvas.backdrop);
        var card = HouseCanvas.Rect("Card", root, centre, Vector2.Zero, new Vector2(900, 900));
        HouseCanvas.Panel(card, HouseCanvas.card);
        HouseCanvas.Label("Title", card, new Vector2(0.5f, 1f), new Vector2(0, -120), new Vector2(820, 120), "Ads in Trap Defense", 64, Color.white);
        HouseCanvas.Label("Body", card, centre, new Vector2(0, 60), new Vector2(800, 360),
            "The game is free thanks to ads.\nMay we show you ads?\nYou can earn rewards by watching them.", 44, new Color(0.85f, 0.9f, 1f));
        // Centres at -200 and 200 with width 360 leave a 40-unit gap between the buttons.
        dialog.acceptButton = HouseCanvas.Button("Accept", card, new Vector2(0.5f, 0f), new Vector2(-200, 110), new Vector2(360, 130), "Accept", HouseCanvas.accent);
        dialog.refuseButton = HouseCanvas.Button("Refuse", card, new Vector2(0.5f, 0f), new Vector2(200, 110), new Vector2(360, 130), "No thanks", HouseCanvas.muted);
        dialog.acceptButton.onClick.AddListener(() => dialog.Answer(true));
        dialog.refuseButton.onClick.AddListener(() => dialog.Answer(false));
        return dialog;
    }

    public void Answer(bool accepted)
    {
        var onAnswer = _onAnswer;
        if (onAnswer is null) return;
        // Cleared before the callback runs, so a second click or a re-entrant call returns above
        // and the answer is reported once.
        _onAnswer = null;
        // OnDestroy releases again after this, so Release must tolerate a repeat.
        _hold?.Release();
        Destroy(gameObject);
        onAnswer(accepted);
    }

    // Torn down unanswered (the app quit): the game is not left waiting.
    protected override void OnDestroy() => _hold?.Release();
}
