using System.Text.Json;
using System.Text.Json.Nodes;
using Nuvaro;

namespace Services.Ads;

/// <summary>
/// The player's consent to ads: asked once in a dialog in the game window, and the answer kept in
/// "consent.json" of the data folder. Ads may be requested only after an acceptance.
/// </summary>
public sealed class HouseConsent : IConsent
{
    public const string FileName = "consent.json";

    readonly string _path;
    /// <summary>
    /// Null means not yet answered. A refusal is false, which counts as an answer, so the dialog is
    /// not opened again for it.
    /// </summary>
    bool? _accepted;

    public HouseConsent(string dataFolder) => _path = Path.Combine(dataFolder, FileName);

    /// <summary>Test seams: make the information update or the form fail.</summary>
    public bool failUpdate { get; set; }
    public bool failForm { get; set; }

    public ConsentDialog? dialog { get; private set; }
    public bool canRequestAds => _accepted == true;
    public bool? answer => _accepted;

    public void Update(Action<ConsentError?> onUpdated)
    {
        ConsentError? error = failUpdate ? new ConsentError("The consent information could not be updated.") : Read();
        MainThreadDispatcher.Enqueue(() => onUpdated(error));
    }

    public void LoadAndShowConsentFormIfRequired(Action<ConsentError?> onDone)
    {
        if (failForm)
        {
            MainThreadDispatcher.Enqueue(() => onDone(new ConsentError("The consent form could not be shown.")));
            return;
        }
        if (_accepted is not null)
        {
            MainThreadDispatcher.Enqueue(() => onDone(null));
            return;
        }
        dialog = ConsentDialog.Open(accepted =>
        {
            // Cleared before onDone runs, so the callback already finds no open dialog.
            dialog = null;
            ConsentError? error = Write(accepted);
            onDone(error);
        });
    }

    // The answer is one short word in a tiny object; anything far larger is not a file this class wrote.
    const long SizeLimit = 64 << 10;
    const string What = "The kept consent";

    // A file that cannot be used leaves the answer unknown, so the question is asked again; a damaged one is
    // reported to the ad flow as an error, as before, which requests no ad without an answer this run.
    ConsentError? Read()
    {
        var bytes = Engine.StoredFile.Load(_path, SizeLimit, What, "the question is asked again");
        if (bytes is null) return null;
        try
        {
            var answer = (JsonNode.Parse(bytes) as JsonObject)?["answer"]?.GetValue<string>();
            _accepted = answer switch
            {
                "accepted" => true,
                "refused" => false,
                _ => throw new JsonException($"unknown answer '{answer}'"),
            };
            return null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            Engine.StoredFile.Damaged(_path, What, e.Message, "no ad is requested until the question is answered again at the next start");
            return new ConsentError($"The kept consent could not be read ({e.Message}).");
        }
    }

    ConsentError? Write(bool accepted)
    {
        // Set before the write, so the choice holds for this run even if the file cannot be
        // written and an error is returned.
        _accepted = accepted;
        try
        {
            Engine.AtomicFile.WriteAllText(_path, new JsonObject { ["answer"] = accepted ? "accepted" : "refused" }.ToJsonString());
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ConsentError($"The consent could not be kept: {e.Message}");
        }
    }
}
