namespace Zendrel;

/// <summary>A download whose progress, 0 to 1, the loading screen shows.</summary>
public interface IDownloadProgress
{
    float progress { get; }
}
