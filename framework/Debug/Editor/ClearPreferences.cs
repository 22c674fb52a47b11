using Engine;

namespace ZNTH.Editor;

/// <summary>An editor-only helper component; it does nothing at run time.</summary>
public class ClearPreferences : Component
{
}
