namespace Zanthope.Common;

/// <summary>
/// Base of every contract: a plain object of reactive members through which a service publishes its state
/// (outputs) and takes requests (inputs). One contract exists per class, owner and identifier.
/// </summary>
public abstract class Contract : IDisposable
{
    /// <summary>The owner: for every contract of the system, the owning scene object.</summary>
    public object Target { get; protected internal set; } = null!;

    /// <summary>Tells several contracts of one class on one owner apart; "" throughout the system.</summary>
    public string Identifier { get; protected internal set; } = "";

    void IDisposable.Dispose() => Dispose();

    public virtual void Initialize()
    {
    }

    public virtual void Dispose()
    {
    }

    [AttributeUsage(AttributeTargets.All, Inherited = true)]
    public class DescriptionAttribute : Attribute
    {
        public string Description { get; }

        public DescriptionAttribute() => Description = "";
        public DescriptionAttribute(string description) => Description = description;
    }

    /// <summary>The member carries requests or data that the owner consumes.</summary>
    public class InputAttribute : DescriptionAttribute
    {
        public InputAttribute() { }
        public InputAttribute(string description) : base(description) { }
    }

    /// <summary>The member carries state or events that the owner publishes.</summary>
    public class OutputAttribute : DescriptionAttribute
    {
        public OutputAttribute() { }
        public OutputAttribute(string description) : base(description) { }
    }

    /// <summary>For members used only inside the owner.</summary>
    public class InternalAttribute : DescriptionAttribute
    {
        public InternalAttribute() { }
        public InternalAttribute(string description) : base(description) { }
    }
}
