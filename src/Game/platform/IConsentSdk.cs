namespace Gloop.Game.Platform;

/// <summary>The consent SDK. Its wrapper answers on the main thread.</summary>
public interface IConsentSdk
{
    void Update(ConsentRequestParameters parameters, Action<string?> onUpdated);
    ConsentStatus ConsentStatus { get; }
    void LoadForm(Action<IConsentForm?, string?> onLoaded);
}
