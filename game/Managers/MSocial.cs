using Engine;
using R3;
using Sdk.Social;
using Zanthope.Common.Extensions;

namespace Quorvel.Glimmoth.Managers;

/// <summary>Starts the social SDK, or tells it the app was activated when it already runs, and registers <see cref="CSocial"/>.</summary>
public class MSocial : Component
{
    private readonly CompositeDisposable disposables = new();
    private CSocial contract = null!;

    protected override void OnEnable()
    {
        contract = this.Get<CSocial>();
        // The handle is not kept: the contract stays registered for the rest of the run.
        App.Common.Register(contract);
        if (SocialSdk.IsInitialized) SocialSdk.ActivateApp();
        else SocialSdk.Init();
    }

    protected override void OnDisable()
    {
        disposables.Clear();
    }
}
