using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using CouchMonsters.Engine;

namespace Brenvik.Kelstra;

/// <summary>
/// The request channel to the games API. Addresses are the configured games API address, "/v", the version
/// and a path; query values are escaped. Requests run on the HTTP client's threads; their answers are handed
/// to the callbacks on the main thread, at most one finished request per frame. With no games API address
/// configured nothing is sent and every callback is told of a failure. Log lines (with request logs on) show
/// addresses without their query values and bodies with their ids masked.
/// </summary>
public class RequestManager : BaseManager
{
    public const string LOG_PREFIX = "[Kelstra - Request]";
    public const string URL_DEV = "http://localhost:3000/v";
    public const int VERSION = 6;
    public static bool DEV_MODE = false;
    public const int TIMEOUT_SECONDS = 10;
    public const string MASK = "***";
    public const int QUIT_TIMEOUT_SECONDS = 3;

    private static readonly HttpClient Client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = TimeSpan.FromSeconds(TIMEOUT_SECONDS),
    };

    private readonly List<WebRequest> _requests = new();

    /// <summary>The games API's address up to and including "/v"; empty when none is configured.</summary>
    public static string URL_PROD
    {
        get
        {
            var url = BVManager.instance != null ? BVManager.instance.bvConfig.GamesApiUrl : "";
            return string.IsNullOrWhiteSpace(url) ? "" : url.Trim().TrimEnd('/') + "/v";
        }
    }

    /// <summary>Whether web requests go out (a games API address is configured, or the development server is used).</summary>
    public static bool IsEnabled => DEV_MODE || URL_PROD.Length > 0;

    /// <summary>Requests sent and not yet handed to their callback.</summary>
    public int PendingCount => _requests.Count;

    protected override void Start()
    {
        BVDevice.Current.RequestAdvertisingId(id =>
        {
            if (string.IsNullOrEmpty(id)) return;
            var root = BVManager.instance;
            if (root != null && root.dataManager != null) root.dataManager.SetAdvertisingId(id);
        });
    }

    protected override void Update()
    {
        for (int i = 0; i < _requests.Count; i++)
        {
            var r = _requests[i];
            if (!r.IsDone) continue;
            _requests.RemoveAt(i);
            if (r.Error is not null)
            {
                LogRequest("[" + r.Method + "][ERROR] " + AddressForLog(r.Uri) + " " + Mask(r.Error));
                r.Callback?.Invoke(null);
            }
            else
            {
                r.Callback?.Invoke(r.Text);
            }
            return;
        }
    }

    public static string GetUrlEmptyStatic(string path, bool prod = false)
        => (DEV_MODE && !prod ? URL_DEV : URL_PROD) + VERSION.ToString(CultureInfo.InvariantCulture) + "/" + path;

    public string GetUrlEmpty(string path) => GetUrlEmptyStatic(path);

    /// <summary>
    /// The address of <paramref name="path"/> with <paramref name="gets"/> (built with <see cref="Query"/>)
    /// and the game's and device's parameters, every value escaped.
    /// </summary>
    public string GetUrl(string path, string gets = "")
        => GetUrlEmpty(path) + "?" + gets
            + Query("game_key", GetGameKey())
            + Query("game_version", GetGameVersion())
            + Query("game_ab_testing", GetGameAbTesting())
            + Query("device_platform", GetDevicePlatform().ToString(CultureInfo.InvariantCulture))
            + Query("device_key", GetDeviceKey())
            + Query("device_advertising_id", GetDeviceAdvertisingId());

    /// <summary>One query parameter, "&amp;name=value", with the value escaped.</summary>
    public static string Query(string name, string? value) => "&" + name + "=" + Uri.EscapeDataString(value ?? "");

    public void SendGet(string uri, Action<string?>? action = null)
    {
        LogRequest("[GET] " + AddressForLog(uri));
        Send(HttpMethod.Get, uri, null, action);
    }

    public void SendPost(string uri, string data, Action<string?>? action = null)
    {
        LogRequest("[POST] " + AddressForLog(uri) + " = " + BodyForLog(data));
        Send(HttpMethod.Post, uri, data, action);
    }

    public string GetGameKey() => Config.gameBvId;
    public string GetGameVersion() => BVDevice.Current.AppVersion;
    public string GetGameAbTesting()
    {
        var root = BVManager.instance;
        return root != null && root.abTestingManager != null ? root.abTestingManager.GetPlayerSample() : "";
    }
    public int GetDevicePlatform() => (int)e_Platforms.Android;
    public string GetDeviceKey() => BVConfig.deviceKey;
    public string GetDeviceAdvertisingId()
    {
        var root = BVManager.instance;
        return root != null && root.dataManager != null ? root.dataManager.GetAdvertisingId() : "";
    }

    /// <summary>The address as it may be logged: each query value replaced by the mask.</summary>
    public static string AddressForLog(string uri)
    {
        int q = uri.IndexOf('?', StringComparison.Ordinal);
        if (q < 0) return uri;
        var sb = new StringBuilder(uri, 0, q + 1, uri.Length);
        var pairs = uri.AsSpan(q + 1);
        bool first = true;
        foreach (var range in pairs.Split('&'))
        {
            var pair = pairs[range];
            if (pair.IsEmpty) continue;
            if (!first) sb.Append('&');
            first = false;
            int eq = pair.IndexOf('=');
            sb.Append(eq < 0 ? pair : pair[..eq]).Append('=').Append(MASK);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A JSON body as it may be logged: the values of keys, ids and tokens (any field named "key" or ending in
    /// "_key", "_id" or "_token") masked, and configured secrets masked wherever else they appear. A body that
    /// is not JSON is shown by its length only.
    /// </summary>
    public static string BodyForLog(string data)
    {
        try
        {
            using var doc = JsonDocument.Parse(data);
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream)) WriteMasked(w, doc.RootElement, false);
            return Mask(Encoding.UTF8.GetString(stream.ToArray()));
        }
        catch (JsonException)
        {
            return "(" + data.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
        }
    }

    /// <summary>Replaces every configured id, key and token, the device key and the advertising id in <paramref name="text"/>.</summary>
    public static string Mask(string text)
    {
        var root = BVManager.instance;
        if (root == null) return text;
        foreach (var secret in root.bvConfig.SecretValues()) text = MaskValue(text, secret);
        text = MaskValue(text, Runtime.CurrentOrNull?.Preferences.GetString(BVDevice.DEVICE_KEY, "") ?? "");
        return MaskValue(text, root.dataManager != null ? root.dataManager.GetAdvertisingId() : "");
    }

    private static string MaskValue(string text, string value)
    {
        if (value.Length == 0) return text;
        text = text.Replace(value, MASK, StringComparison.Ordinal);
        var escaped = Uri.EscapeDataString(value);
        return escaped == value ? text : text.Replace(escaped, MASK, StringComparison.Ordinal);
    }

    /// <summary>Whether a field of this name holds an id, key or token.</summary>
    public static bool IsIdField(string name)
        => name == "key" || name.EndsWith("_key", StringComparison.Ordinal) || name.EndsWith("_id", StringComparison.Ordinal)
            || name.EndsWith("_token", StringComparison.Ordinal);

    private static void WriteMasked(Utf8JsonWriter w, JsonElement e, bool masked)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                w.WriteStartObject();
                foreach (var p in e.EnumerateObject())
                {
                    w.WritePropertyName(p.Name);
                    WriteMasked(w, p.Value, IsIdField(p.Name));
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var item in e.EnumerateArray()) WriteMasked(w, item, masked);
                w.WriteEndArray();
                break;
            default:
                if (masked && !(e.ValueKind == JsonValueKind.String && e.GetString()!.Length == 0)) w.WriteStringValue(MASK);
                else e.WriteTo(w);
                break;
        }
    }

    private void Send(HttpMethod method, string uri, string? body, Action<string?>? action)
    {
        var request = new WebRequest(method.Method, uri, action);
        _requests.Add(request);
        if (!IsEnabled)
        {
            request.Fail("web requests are off (no games API address is configured)");
            return;
        }
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            request.Fail("not an http address");
            return;
        }
        var message = new HttpRequestMessage(method, address);
        if (body is not null)
        {
            message.Content = new StringContent(body, Encoding.UTF8);
            message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        }
        if (Runtime.CurrentOrNull is { IsQuitting: true })
        {
            // The app is closing: a foreground thread keeps the process alive until the last upload is
            // answered (or QUIT_TIMEOUT_SECONDS pass), so the session that ends with the app is not lost.
            new Thread(() => request.RunUntilDone(Client, message)) { IsBackground = false, Name = "Last request" }.Start();
            return;
        }
        _ = request.RunAsync(Client, message);
    }

    private static BVConfig Config => BVManager.instance != null ? BVManager.instance.bvConfig : new BVConfig();

    private static void LogRequest(string line)
    {
        var root = BVManager.instance;
        if (root == null || (root.bvConfig.activeLogs & BVLogCategories.KLRequests) == 0) return;
        Log.Info(LOG_PREFIX + line);
    }

    /// <summary>One request in flight; its task writes the outcome and then marks it done.</summary>
    private sealed class WebRequest(string method, string uri, Action<string?>? callback)
    {
        private volatile bool _done;

        public string Method { get; } = method;
        public string Uri { get; } = uri;
        public Action<string?>? Callback { get; } = callback;
        public string? Text { get; private set; }
        public string? Error { get; private set; }
        public bool IsDone => _done;

        public void Fail(string error)
        {
            Error = error;
            _done = true;
        }

        public void RunUntilDone(HttpClient client, HttpRequestMessage message)
        {
            try
            {
                using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(QUIT_TIMEOUT_SECONDS));
                using (message)
                using (var answer = client.Send(message, timeout.Token))
                {
                    if (answer.IsSuccessStatusCode) Text = "";
                    else Error = "HTTP " + ((int)answer.StatusCode).ToString(CultureInfo.InvariantCulture);
                }
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
            {
                Error = e.GetType().Name + ": " + e.Message;
            }
            finally
            {
                _done = true;
            }
        }

        public async Task RunAsync(HttpClient client, HttpRequestMessage message)
        {
            try
            {
                using (message)
                using (var answer = await client.SendAsync(message).ConfigureAwait(false))
                {
                    var text = await answer.Content.ReadAsStringAsync().ConfigureAwait(false);
                    if (answer.IsSuccessStatusCode) Text = text;
                    else Error = "HTTP " + ((int)answer.StatusCode).ToString(CultureInfo.InvariantCulture);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
            {
                Error = e.GetType().Name + ": " + e.Message;
            }
            finally
            {
                _done = true;
            }
        }
    }
}
