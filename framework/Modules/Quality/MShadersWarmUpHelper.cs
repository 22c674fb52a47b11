using System.Diagnostics;
using Engine;
using Quorvel.Utils;
using R3;
using Zanthope.Common.Extensions;

namespace Zanthope.Common.Modules.Quality;

/// <summary>
/// The shader warm-up module: on <see cref="CShadersWarmUpHelper.WarmUp"/> it prepares the configured shader
/// variants once, so the first frame that shows each one does not stall.
/// </summary>
public class MShadersWarmUpHelper : Component
{
    private ShaderCollection? _shaders;
    private readonly CompositeDisposable _lifetimeDisposables = new();
    [NonSerialized] private CShadersWarmUpHelper? _contract;

    /// <summary>Designer data: the shader variants to prepare.</summary>
    public ShaderCollection? Shaders { get => _shaders; set => _shaders = value; }

    protected override void OnEnable()
    {
        _contract = this.Get<CShadersWarmUpHelper>();
        _contract.WarmUp.Subscribe(_ => WarmUp()).AddTo(_lifetimeDisposables);
        // The registration is never withdrawn; a second enable finds the contract still registered.
        if (!ReferenceEquals(Modules.All.Resolve<CShadersWarmUpHelper>(), _contract)) Modules.All.Register(_contract);
    }

    protected override void OnDisable() => _lifetimeDisposables.Clear();

    private void WarmUp()
    {
        if (_shaders == null || _shaders.IsWarmedUp) return;
        var watch = Stopwatch.StartNew();
        _shaders.WarmUp();
        QuorvelLog.LogFormat("Shaders {0} with variants {1} were warmed. ({2} ms)", _shaders.ShaderCount, _shaders.VariantCount, watch.ElapsedMilliseconds);
    }
}
