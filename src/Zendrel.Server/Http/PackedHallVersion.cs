using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Zendrel.Server.Http;

/// <summary>
/// The hall version that the content folder holds: its "ResVersion.txt", read again whenever the file
/// changes (a rebuild), so that the login data announce what is actually served.
/// </summary>
sealed class PackedHallVersion(string contentFolder, ILogger logger)
{
    public const string FileName = "ResVersion.txt";

    readonly string _path = Path.Combine(contentFolder, FileName);
    readonly Lock _lock = new();
    (DateTime Written, long Length)? _seen;
    int _version;

    /// <summary>The version now; 0 while the folder holds none, the last one read while the file holds no number (a warning tells, once per change).</summary>
    public int Current
    {
        get
        {
            var file = new FileInfo(_path);
            (DateTime, long) stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1);
            lock (_lock)
            {
                if (_seen == stamp) return _version;
                if (!file.Exists)
                {
                    (_seen, _version) = (stamp, 0);
                    logger.LogWarning("the content folder holds no {File}: hall version 0 announced", FileName);
                }
                else if (TryRead(out var version))
                {
                    (_seen, _version) = (stamp, version);
                    logger.LogInformation("announcing hall version {Version} of {File}", version, FileName);
                }
                else
                {
                    _seen = stamp;
                    logger.LogWarning("{File} of the content folder holds no version: hall version {Version} still announced", FileName, _version);
                }
                return _version;
            }
        }
    }

    bool TryRead(out int version)
    {
        version = 0;
        try
        {
            return int.TryParse(File.ReadAllText(_path).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out version);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
