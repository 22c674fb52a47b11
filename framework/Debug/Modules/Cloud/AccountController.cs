using Engine;
using R3;

namespace Zanthope.Common.Modules.Cloud;

/// <summary>A dormant shell of the cloud service's account: nothing creates or calls it.</summary>
public class AccountController : Component
{
    [NonSerialized] private CCloudManager? _cloudManager;
    [NonSerialized] private readonly CompositeDisposable _lifetimeDisposables;

    public AccountController()
    {
        _lifetimeDisposables = new CompositeDisposable();
    }

    public CCloudManager? CloudManager { get => _cloudManager; set => _cloudManager = value; }
    public CompositeDisposable LifetimeDisposables => _lifetimeDisposables;
}
