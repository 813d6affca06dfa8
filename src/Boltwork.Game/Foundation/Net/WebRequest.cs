using System.Collections;
using Boltwork.Engine;
using Boltwork.Engine.Net;

namespace Boltwork.Game;

/// <summary>
/// One web request with re-sends: a GET, or a POST of a form, with an optional time-out. Its
/// routine runs on the <see cref="GameManager"/>; the outcome is handled on the main thread. The
/// failed-attempt count is kept across <see cref="Start"/>, so re-sends are counted per object.
/// </summary>
public sealed class WebRequest
{
    private readonly string m_Url;
    private readonly WebForm? m_WwwForm;
    private readonly Action<string>? m_SuccessCallback;
    private readonly Action<string>? m_ErrorCallback;
    private readonly Action<Dictionary<string, string>>? m_HeaderCallback;
    private int m_TimeOut = -1;
    private int m_MaxErrorNum = 1;
    private int m_CurErrorNum;
    private Routine? m_Routine;
    private HttpOperation? webRequest;

    public WebRequest(string url, WebForm? form, Action<string>? successCallback, Action<string>? errorCallback, Action<Dictionary<string, string>>? headerCallback)
    {
        m_Url = url;
        m_WwwForm = form;
        m_SuccessCallback = successCallback;
        m_ErrorCallback = errorCallback;
        m_HeaderCallback = headerCallback;
    }

    public WebRequest(string url, Action<string>? successCallback, Action<string>? errorCallback, Action<Dictionary<string, string>>? headerCallback)
        : this(url, null, successCallback, errorCallback, headerCallback) { }

    /// <summary>How many failed attempts end the request (attempts beyond the first are re-sends).</summary>
    public WebRequest SetErrorReSendNum(int num)
    {
        m_MaxErrorNum = num;
        return this;
    }

    /// <summary>Seconds before an attempt fails; -1 for none.</summary>
    public WebRequest SetTimeOut(int seconds)
    {
        m_TimeOut = seconds;
        return this;
    }

    /// <summary>True while an attempt runs.</summary>
    public bool IsRunning => m_Routine is { IsRunning: true };

    public void Start()
    {
        Stop();
        m_Routine = GameManager.Instance.StartRoutine(RequestRoutine());
    }

    /// <summary>Ends the attempt in flight; no callback follows.</summary>
    public void Stop()
    {
        if (m_Routine != null && GameManager.CheckInstance()) GameManager.Instance.StopRoutine(m_Routine);
        m_Routine = null;
        webRequest?.Abort();
        webRequest = null;
    }

    private IEnumerator RequestRoutine()
    {
        var request = new HttpRequest(m_Url)
        {
            Form = m_WwwForm?.Fields,
            TimeoutSeconds = m_TimeOut == -1 ? -1 : m_TimeOut,
        };
        var op = EngineRuntime.Current.Http.Send(request);
        webRequest = op;
        yield return op;
        webRequest = null;

        if (op.Result is HttpResult.ConnectionError or HttpResult.ProtocolError or HttpResult.DataProcessingError)
        {
            m_CurErrorNum++;
            if (m_CurErrorNum >= m_MaxErrorNum)
            {
                if (m_ErrorCallback != null)
                {
                    var text = op.Text;
                    if (string.IsNullOrEmpty(text))
                    {
                        m_ErrorCallback("error");
                        Log.Info("Request Error null");
                    }
                    else
                    {
                        m_ErrorCallback(text);
                        Log.Info("Request Error " + op.Result);
                    }
                }
                m_Routine = null;
                yield break;
            }
            // This routine ends here; the new attempt reports its own outcome.
            m_Routine = null;
            Start();
            yield break;
        }

        m_Routine = null;
        if (op.Result == HttpResult.Success && m_SuccessCallback != null)
        {
            var text = op.Text;
            if (string.IsNullOrEmpty(text))
            {
                m_SuccessCallback("");
                Log.Info("Request Success null");
            }
            else
            {
                m_SuccessCallback(text);
                Log.Info("Request Success " + text);
            }
        }
        else if (m_HeaderCallback != null)
        {
            m_HeaderCallback(new Dictionary<string, string>(op.Headers, StringComparer.OrdinalIgnoreCase));
        }
        else
        {
            Log.Info("Request No headers");
        }
    }
}
