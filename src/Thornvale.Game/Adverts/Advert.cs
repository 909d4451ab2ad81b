namespace Thornvale.Game.Adverts;

/// <summary>One advert of the advert layer for one unit id: load it, ask whether it is loaded, show it. An object
/// serves one showing; a new one is made for the next. Its events may arrive on any thread.</summary>
public abstract class Advert
{
    protected Advert(string unitId) => UnitId = unitId;

    public string UnitId { get; }

    public event Action? loaded;
    public event Action<string>? failedToLoad;
    public event Action<string>? failedToShow;
    public event Action? opening;
    public event Action? closed;

    /// <summary>Starts loading with a default request; the outcome comes as <see cref="loaded"/> or <see cref="failedToLoad"/>.</summary>
    public abstract void Load();

    public abstract bool IsLoaded();

    /// <summary>Asks for the advert to be shown; what follows comes as events (opening, closed, failed to show).</summary>
    public abstract void Show();

    protected void RaiseLoaded() => loaded?.Invoke();

    protected void RaiseFailedToLoad(string message) => failedToLoad?.Invoke(message);

    protected void RaiseFailedToShow(string message) => failedToShow?.Invoke(message);

    protected void RaiseOpening() => opening?.Invoke();

    protected void RaiseClosed() => closed?.Invoke();
}
