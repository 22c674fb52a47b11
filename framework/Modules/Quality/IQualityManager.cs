/*
 * Exposes the quality level and its settings; InitManager, like SetQuality, raises
 * OnQualityChanged.
 */
namespace Zanthope.Common.Modules.Quality;

public interface IQualityManager
{
    Quality Quality { get; }
    GraphicsSettings Settings { get; }
    void InitManager();
    void SetQuality(int quality);
    event Action OnQualityChanged;
}
