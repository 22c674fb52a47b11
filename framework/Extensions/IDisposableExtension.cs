using Engine;

namespace Zanthope.Common.Extensions;

public static class IDisposableExtension
{
    /// <summary>Ties the handle to the destruction of the contract's owning scene object; disposes it at once when there is none.</summary>
    public static T AddTo<T>(this T disposable, Contract? contract) where T : IDisposable
    {
        if (contract?.Target is SceneObject owner && owner.IsAlive())
        {
            owner.OnDestroyDispose(disposable);
            return disposable;
        }
        disposable.Dispose();
        return disposable;
    }
}
