using System.Collections;
using System.Globalization;
using System.Text;
using Boltwork.Engine;
using Boltwork.Engine.Net;

namespace Boltwork.Game;

/// <summary>
/// Checks a downloaded file before it replaces the stored one: its bytes as served (still
/// enciphered) and their digest when the download asked for one. True lets it through.
/// </summary>
public delegate bool DownloadCheck(byte[] bytes, string? md5Value);

/// <summary>The kinds of content file; each number is the kind's code in the event of a failed download.</summary>
public enum ContentFileKind
{
    VersionManifest = 0,
    ModelManifest = 1,
    PreviewManifest = 2,
    Level = 3,
    Model = 4,
    Preview = 5,
}

/// <summary>
/// The content server's client: fetches one content file at a time (manifests, level tables,
/// models, preview groups) from a short list of hosts, the remote-configured one first when it
/// differs from the built-in one, and stores it through a file in "Caches" that is moved into
/// place once it has arrived (and passed the caller's check). Its log line
/// (<see cref="ShowLog"/>) is that of all content delivery.
/// <code>
/// ServerManager.Instance.DownloadLevel(FilePath.GetLevelName(3), (ok, md5) => …, (bytes, md5) => md5 == expected);
/// </code>
/// Result codes of a download: 1 stored; 0 no host to ask; 2, 3, 4 every host failed (connection,
/// HTTP error status, data: too long, empty, or refused by its check), the last one's code;
/// -1 the old cache file cannot be deleted; -2 the cache file was gone after the write; -3 the
/// cache file could not be moved into place.
/// </summary>
public sealed class ServerManager : MonoSingleton<ServerManager>
{
    public const string ManifestUrl = "{0}/{1}/{2}/{3}";
    public const string LevelUrl = "{0}/{1}/{2}/gamelevels/{3}";
    public const string ModelUrl = "{0}/{1}/{2}/modelobjects/{3}";
    public const string PreviewUrl = "{0}/{1}/{2}/previews/{3}";
    public const string Platform_Android = FilePath.ServerPlatform_Android;
    public const string Platform_iOS = "iOS";

    /// <summary>The download ended with the file stored at its save path.</summary>
    public const int ResultSuccess = 1;

    /// <summary>There was no host to ask (no request made).</summary>
    public const int ResultNoUrl = 0;

    /// <summary>A data-processing error: a body too long, empty, or refused by the caller's check.</summary>
    public const int ResultDataError = (int)HttpResult.DataProcessingError;

    /// <summary>"FileLock": the stale cache file cannot be deleted.</summary>
    public const int ResultFileLock = -1;

    /// <summary>"FileLost": the cache file was gone after the write.</summary>
    public const int ResultFileLost = -2;

    /// <summary>The cache file could not be moved to the save path (the stored file is unchanged).</summary>
    public const int ResultMoveFailed = -3;

    private string m_Version = "";
    private string m_Platform = "";
    private string? m_NowAssetName;
    private Routine? m_FileCoroutine;
    private HttpOperation? m_FileRequest;

    /// <summary>The built-in content host: the last host of every list (empty when the deployment names none).</summary>
    public static string ServerUrl => ServerSettings.Current.ServerUrl;

    /// <summary>The version folder on the server, from the application's version.</summary>
    public string VersionFolder => m_Version;

    /// <summary>The platform folder on the server.</summary>
    public string PlatformFolder => m_Platform;

    protected override void OnInit()
    {
        base.OnInit();
        m_Platform = Platform_Android;
        m_Version = FilePath.GetServerVersionFolder(StatusManager.VersionText);
        m_NowAssetName = null;
        m_FileCoroutine = null;
        m_FileRequest = null;
    }

    // ---- the six downloads ------------------------------------------------------------------

    /// <summary>Fetches the version manifest over the persistent one (no digest).</summary>
    public void DownloadVersionManifest(string assetName, Action<bool>? doneAction, DownloadCheck? check = null)
        => Download(ContentFileKind.VersionManifest, assetName, null, (ok, _, _) => doneAction?.Invoke(ok), check);

    /// <summary>Fetches a model manifest into the persistent folder (no digest).</summary>
    public void DownloadModelManifest(string assetName, Action<bool>? doneAction, DownloadCheck? check = null)
        => Download(ContentFileKind.ModelManifest, assetName, null, (ok, _, _) => doneAction?.Invoke(ok), check);

    /// <summary>Fetches a preview manifest into the persistent folder (no digest).</summary>
    public void DownloadPreviewManifest(string assetName, Action<bool>? doneAction, DownloadCheck? check = null)
        => Download(ContentFileKind.PreviewManifest, assetName, null, (ok, _, _) => doneAction?.Invoke(ok), check);

    /// <summary>Fetches level tables into "GameLevels"; the callback gets the digest of what was stored.</summary>
    public void DownloadLevel(string assetName, Action<bool, string?>? doneAction, DownloadCheck? check = null)
        => Download(ContentFileKind.Level, assetName, null, (ok, _, md5) => doneAction?.Invoke(ok, md5), check);

    /// <summary>Fetches the model <paramref name="gameLevel"/> needs into "ModelObjects"; its start and its end are reported for that level.</summary>
    public void DownloadModel(GameLevel gameLevel, string assetName, Action<bool, string?>? doneAction, DownloadCheck? check = null)
        => Download(ContentFileKind.Model, assetName, gameLevel, (ok, _, md5) => doneAction?.Invoke(ok, md5), check);

    /// <summary>Fetches a preview group into "Previews"; the callback gets the digest of what was stored.</summary>
    public void DownloadPreview(string assetName, Action<bool, string?>? doneAction, DownloadCheck? check = null)
        => Download(ContentFileKind.Preview, assetName, null, (ok, _, md5) => doneAction?.Invoke(ok, md5), check);

    /// <summary>
    /// The shape the six downloads share: no network answers failure at once (no request, no
    /// event); otherwise the file's stored name is fetched from the host list into "Caches" and
    /// moved to the kind's folder, and a failure is reported to analytics with the kind's code.
    /// A model's download is reported as started and, when stored, as done for its level.
    /// </summary>
    public void Download(ContentFileKind kind, string assetName, GameLevel? gameLevel, Action<bool, int, string?>? doneAction, DownloadCheck? check = null)
    {
        if (!HasInternet(assetName, (ok, _) => doneAction?.Invoke(ok, ResultNoUrl, null))) return;
        string encryptName = EncryptTools.EncryptText(assetName);
        var (format, cachePath, savePath) = kind switch
        {
            ContentFileKind.VersionManifest => (ManifestUrl, FilePath.GetPersistentPath_VersionManifest_Cache(encryptName), FilePath.GetPersistentPath_VersionManifest(encryptName)),
            ContentFileKind.ModelManifest => (ManifestUrl, FilePath.GetPersistentPath_ModelManifest_Cache(encryptName), FilePath.GetPersistentPath_ModelManifest(encryptName)),
            ContentFileKind.PreviewManifest => (ManifestUrl, FilePath.GetPersistentPath_PreviewManifest_Cache(encryptName), FilePath.GetPersistentPath_PreviewManifest(encryptName)),
            ContentFileKind.Level => (LevelUrl, FilePath.GetPersistentPath_Levels_Cache(encryptName), FilePath.GetPersistentPath_Levels(encryptName)),
            ContentFileKind.Model => (ModelUrl, FilePath.GetPersistentPath_Models_Cache(encryptName), FilePath.GetPersistentPath_Models(encryptName)),
            _ => (PreviewUrl, FilePath.GetPersistentPath_Previews_Cache(encryptName), FilePath.GetPersistentPath_Previews(encryptName)),
        };
        bool hasMd5 = kind is ContentFileKind.Level or ContentFileKind.Model or ContentFileKind.Preview;
        var urlList = GetUrlList(format, encryptName);
        if (kind == ContentFileKind.Model && gameLevel != null) AnalyticTools.ModelDownloadStart(gameLevel);
        StartDownloadFile(assetName, urlList, cachePath, savePath, hasMd5, (isSuccess, result, md5Value) =>
        {
            if (!isSuccess) AnalyticTools.AssetDownloadFailure((int)kind, assetName);
            else if (kind == ContentFileKind.Model && gameLevel != null) AnalyticTools.ModelDownloadDone(gameLevel);
            doneAction?.Invoke(isSuccess, result, md5Value);
        }, check);
    }

    // ---- hosts and the network --------------------------------------------------------------

    /// <summary>
    /// The URLs to try, in order: the remote-configured content host when it differs from the
    /// built-in one and is a usable origin (an https origin, or http on this machine; otherwise it
    /// is left out with a log line), then the built-in host (when the deployment names one).
    /// </summary>
    public List<string> GetUrlList(string format, string encryptName)
    {
        var urlList = new List<string>(2);
        string serverUrl = ServerUrl;
        string remote = RemoteManager.CDNUrl;
        if (!string.Equals(remote, serverUrl, StringComparison.Ordinal))
        {
            if (ServerSettings.TryReadOrigin(remote, out var origin, out var why))
            {
                if (!string.Equals(origin, serverUrl, StringComparison.Ordinal)) urlList.Add(Format(format, origin, encryptName));
            }
            else
            {
                ShowLog("InvalidHost", "cdn_link \"{0}\" is not used: {1}", Printable(remote), why);
            }
        }
        if (serverUrl.Length > 0) urlList.Add(Format(format, serverUrl, encryptName));
        return urlList;
    }

    private string Format(string format, string host, string encryptName)
        => string.Format(CultureInfo.InvariantCulture, format, host, m_Platform, m_Version, encryptName);

    /// <summary>
    /// False, with "No Network" logged and <paramref name="doneAction"/> called with (false, none),
    /// when the device reports no network at all; true otherwise. A content host given for the run
    /// on this machine's loopback counts as reachable. The server itself is not asked.
    /// </summary>
    public static bool HasInternet(string assetName, Action<bool, string?>? doneAction)
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable || ServerSettings.Current.IsRunHostOnLoopback) return true;
        ShowLog("No Network", assetName);
        doneAction?.Invoke(false, null);
        return false;
    }

    // ---- the download in progress -----------------------------------------------------------

    /// <summary>True while the file of that plain name is being downloaded.</summary>
    public bool IsInFileDownload(string assetName) => m_FileCoroutine != null && m_NowAssetName == assetName;

    /// <summary>True while any download runs.</summary>
    public bool IsInFileDownload() => m_FileCoroutine != null;

    /// <summary>The plain name of the file being downloaded; none when idle.</summary>
    public string? NowAssetName => m_NowAssetName;

    /// <summary>Stops the running download, if any; its callback never runs.</summary>
    public void StopFileCoroutine()
    {
        var routine = m_FileCoroutine;
        var request = m_FileRequest;
        ClearDownload();
        request?.Abort();
        if (routine != null) StopRoutine(routine);
    }

    /// <summary>The same as <see cref="StopFileCoroutine"/>.</summary>
    public void StopFileDownload() => StopFileCoroutine();

    private void ClearDownload()
    {
        m_FileCoroutine = null;
        m_NowAssetName = null;
        m_FileRequest = null;
    }

    /// <summary>
    /// Downloads one file (stopping the one running, whose callback then never comes) and calls
    /// back with (stored, result code, digest). The running state is cleared before the callback,
    /// which may start the next download at once. A <paramref name="check"/> keeps the download in
    /// "Caches" until it passes: one that fails is deleted there, the stored file stays, and the
    /// result is a data error (4).
    /// </summary>
    public void StartDownloadFile(string assetName, List<string> urlList, string cachePath, string savePath, bool hasMd5,
        Action<bool, int, string?>? doneAction, DownloadCheck? check = null)
    {
        StopFileCoroutine();
        ShowLog("Start", assetName);
        m_NowAssetName = assetName;
        bool reported = false;
        Routine? routine = null;
        routine = StartRoutine(DownloadAsset(urlList, cachePath, savePath, hasMd5, (result, md5Value) =>
        {
            reported = true;
            if (m_FileCoroutine == routine) ClearDownload();
            ShowLog(result == ResultSuccess ? "Success" : "Failure", assetName);
            doneAction?.Invoke(result == ResultSuccess, result, md5Value);
        }, check));
        // A download that ended within its start (a locked cache file) has already reported.
        if (!reported && routine is { IsRunning: true }) m_FileCoroutine = routine;
        else if (!reported)
        {
            ClearDownload();
            ShowLog("Failure", assetName);
            doneAction?.Invoke(false, ResultNoUrl, null);
        }
    }

    /// <summary>
    /// The download routine: clears a stale cache file, asks each URL in turn (the first that
    /// delivers bytes wins), writes the bytes to the cache file, checks them and moves the file
    /// to its save path; reports (result code, digest when asked for and stored).
    /// </summary>
    public IEnumerator DownloadAsset(List<string> urlList, string cachePath, string savePath, bool hasMd5, Action<int, string?> report,
        DownloadCheck? check = null)
    {
        if (FileConfig.Exists(cachePath))
        {
            FileConfig.DeleteFile(cachePath);
            if (FileConfig.Exists(cachePath))
            {
                ShowLog("FileLock", "CachePath {0}", cachePath);
                report(ResultFileLock, null);
                yield break;
            }
        }
        yield return WaitForEndOfFrame.Instance;

        byte[]? bytes = null;
        string? deliveredBy = null;
        int result = ResultNoUrl;
        var settings = ServerSettings.Current;
        foreach (var url in urlList)
        {
            var request = EngineRuntime.Current.Http.Send(new HttpRequest(url) { TimeoutSeconds = settings.TimeoutSeconds, MaxBodyBytes = settings.MaxBodyBytes });
            m_FileRequest = request;
            try
            {
                yield return request;
            }
            finally
            {
                // Stopped while it waits: the exchange is dropped with it.
                if (!request.IsDone) request.Abort();
            }
            if (m_FileRequest == request) m_FileRequest = null;
            result = (int)request.Result;
            if (request.Result == HttpResult.Success && request.Body.Length > 0)
            {
                ShowLog("DownloadSuccess", "Url_{0}", url);
                bytes = request.Body;
                deliveredBy = url;
                break;
            }
            // An answer of success with nothing in it delivers nothing: a data error for that URL.
            string error = request.Error;
            if (request.Result == HttpResult.Success)
            {
                result = ResultDataError;
                error = "no body";
            }
            ShowLog("DownloadFailure", "Url_{0}, Result_{1}, Error_{2}", url, (HttpResult)result, error);
        }
        if (bytes == null)
        {
            report(result, null);
            yield break;
        }

        // The digest is made by the worker that writes the file: one hand-over, not two.
        string? md5Value = null;
        yield return LoadSaveTools.SaveBytesAsync(cachePath, bytes, hasMd5, (_, md5) => md5Value = md5);
        if (!FileConfig.Exists(cachePath))
        {
            ShowLog("FileLost", "Lost {0}", cachePath);
            report(ResultFileLost, null);
            yield break;
        }
        if (check != null && !CallbackGuard.Invoke(this, "download check", () => check(bytes, md5Value), false))
        {
            ShowLog("CheckFailure", "Url_{0}", deliveredBy);
            FileConfig.DeleteFile(cachePath);
            report(ResultDataError, null);
            yield break;
        }
        if (!FileConfig.MoveFile(cachePath, savePath))
        {
            ShowLog("MoveFailure", "SavePath {0}", savePath);
            FileConfig.DeleteFile(cachePath);
            report(ResultMoveFailed, null);
            yield break;
        }
        report(ResultSuccess, md5Value);
    }

    /// <summary>
    /// One GET of <paramref name="url"/> (no host list, no time-out of its own), for a caller to
    /// run: (true, the body as text) on success, otherwise (false, the error).
    /// </summary>
    public static IEnumerator DownloadConfig(string url, Action<bool, string?>? doneAction)
    {
        var request = EngineRuntime.Current.Http.Send(new HttpRequest(url) { MaxBodyBytes = ServerSettings.Current.MaxBodyBytes });
        try
        {
            yield return request;
        }
        finally
        {
            if (!request.IsDone) request.Abort();
        }
        if (request.Result == HttpResult.Success) doneAction?.Invoke(true, request.Text);
        else doneAction?.Invoke(false, request.Error);
    }

    // ---- the log line -----------------------------------------------------------------------

    /// <summary>
    /// Writes "ServerLog-{tag}: {message}". With no values the format is the message as it is (a
    /// downloaded name may hold "{"); with values it is formatted in the invariant culture, and a
    /// format that does not fit them is written as it is, followed by the values.
    /// </summary>
    public static void ShowLog(string tag, string format, params object?[] args)
    {
        format ??= "";
        string message;
        if (args == null || args.Length == 0) message = format;
        else
        {
            try
            {
                message = string.Format(CultureInfo.InvariantCulture, format, args);
            }
            catch (FormatException)
            {
                message = format + " [" + string.Join(", ", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture))) + "]";
            }
        }
        Log.Info($"ServerLog-{tag}: {message}");
    }

    /// <summary>The text with control characters shown as "?" and cut to 200 characters, for a log line.</summary>
    public static string Printable(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text.Length > 200 ? text[..200] : text) sb.Append(char.IsControl(c) ? '?' : c);
        if (text.Length > 200) sb.Append('…');
        return sb.ToString();
    }

}
