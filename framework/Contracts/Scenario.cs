/*
 * Lets a subclass define one runnable action over arguments of type T.
 */
namespace Zanthope.Common;

public abstract class Scenario<T>
{
    public abstract void Run(T args);
}
