using Flipora.Engine.Core;
using Flipora.Engine.Storage;
using Flipora.Game.Services;

namespace Flipora.Services.Consent;

/// <summary>
/// The local consent service: consent is not required unless the settings ask for the form. Then a form is
/// available and showing it asks the game to draw its popup (<see cref="FormShowRequested"/>); the popup answers
/// with <see cref="CompleteShownForm"/>, after which consent counts as obtained. With a profile database the answer is kept in
/// its <c>consent</c> table, so the form is not asked again at the next start; <see cref="Reset"/> forgets it.
/// Callbacks run at once on the calling thread, which is the game's main thread.
/// </summary>
public sealed class LocalConsentService : IConsentService
{
    private readonly bool _formRequired;
    private readonly ProfileDatabase? _database;
    private bool _updated;
    private Action<string?>? _onShownFormDismissed;

    public LocalConsentService(bool formRequired, ProfileDatabase? database = null)
    {
        _formRequired = formRequired;
        _database = database;
        if (database is null)
        {
            return;
        }
        using (var create = database.Connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS consent(id INTEGER PRIMARY KEY CHECK (id = 1), given INTEGER NOT NULL)";
            create.ExecuteNonQuery();
        }
        using var read = database.Connection.CreateCommand();
        read.CommandText = "SELECT given FROM consent WHERE id = 1";
        if (read.ExecuteScalar() is long given)
        {
            ConsentGiven = given != 0;
            ConsentStatus = ConsentStatus.Obtained;
        }
    }

    public ConsentStatus ConsentStatus { get; private set; } = ConsentStatus.Unknown;

    public bool IsConsentFormAvailable => _updated && _formRequired;

    /// <summary>The player's answer on the form, once there is one.</summary>
    public bool? ConsentGiven { get; private set; }

    /// <summary>A form is on show and waits for the player's answer.</summary>
    public bool IsFormShowing => _onShownFormDismissed is not null;

    public event Action? FormShowRequested;

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<string?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        _updated = true;
        if (ConsentStatus != ConsentStatus.Obtained)
        {
            ConsentStatus = _formRequired ? ConsentStatus.Required : ConsentStatus.NotRequired;
        }
        onUpdated(null);
    }

    public void LoadConsentForm(Action<IConsentForm?, string?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        if (!IsConsentFormAvailable)
        {
            onLoaded(null, "No consent form is available.");
            return;
        }
        onLoaded(new Form(this), null);
    }

    public void CompleteShownForm(bool consentGiven)
    {
        var onDismissed = _onShownFormDismissed;
        if (onDismissed is null)
        {
            return;
        }
        _onShownFormDismissed = null;
        ConsentGiven = consentGiven;
        ConsentStatus = ConsentStatus.Obtained;
        Keep(consentGiven);
        onDismissed(null);
    }

    public void Reset()
    {
        _updated = false;
        _onShownFormDismissed = null;
        ConsentGiven = null;
        ConsentStatus = ConsentStatus.Unknown;
        Keep(null);
    }

    /// <summary>Writes the answer (or its absence) as one durable transaction.</summary>
    private void Keep(bool? given)
    {
        if (_database is not { } database)
        {
            return;
        }
        database.Durable(() =>
        {
            using var write = database.Connection.CreateCommand();
            write.CommandText = given is { } g ? "INSERT OR REPLACE INTO consent(id, given) VALUES (1, $g)" : "DELETE FROM consent";
            if (given is { } value)
            {
                write.Parameters.AddWithValue("$g", value ? 1 : 0);
            }
            write.ExecuteNonQuery();
        });
    }

    private void Show(Form form, Action<string?> onDismissed)
    {
        if (form.WasShown)
        {
            onDismissed("This consent form was shown already.");
            return;
        }
        if (_onShownFormDismissed is not null)
        {
            onDismissed("Another consent form is on show.");
            return;
        }
        form.WasShown = true;
        _onShownFormDismissed = onDismissed;
        if (FormShowRequested is null)
        {
            Log.Warning("A consent form is to be shown, but nothing draws it yet.");
            return;
        }
        FormShowRequested.Invoke();
    }

    private sealed class Form(LocalConsentService service) : IConsentForm
    {
        public bool WasShown { get; set; }

        public void Show(Action<string?> onDismissed)
        {
            ArgumentNullException.ThrowIfNull(onDismissed);
            service.Show(this, onDismissed);
        }
    }
}
