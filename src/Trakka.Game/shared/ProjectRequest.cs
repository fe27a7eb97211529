using System.Collections;
using System.Globalization;
using Trakka.Platform.Core;
using Trakka.Platform.Services;
using Trakka.Records;

namespace Trakka.Game.Shared;

/// <summary>
/// Who is asking for the project record: the kit settings' project id, user signature and store
/// platform. The signature is a secret: it is left out of <see cref="ToString"/>.
/// </summary>
public sealed record ProjectRequestSettings(int ProjectId, string Signature, Platforms Platform)
{
    /// <summary>The server to ask instead of <see cref="SharedConstants.CORE_URL"/> (tests only; null in the game).</summary>
    internal string? CoreUrlOverride { get; init; }

    /// <summary>The id and platform, never the signature.</summary>
    public override string ToString() =>
        $"{nameof(ProjectRequestSettings)} {{ {nameof(ProjectId)} = {ProjectId}, {nameof(Platform)} = {Platform} }}";
}

/// <summary>Receives the outcome of one project request: the record read (empty when <paramref name="fetched"/> is false).</summary>
public delegate void ProjectRequestFinished(Project project, bool fetched);

/// <summary>
/// The project request the initializer makes at start-up: after a real-time delay, GET
/// <see cref="SharedConstants.CORE_URL"/> + <see cref="SharedConstants.GET_PROJECT"/> with the project id,
/// platform and application version in the query and the signature in the one "signature" header,
/// and read the answer as a <see cref="Project"/>. A failed attempt starts a new routine that tries
/// again after <see cref="RetryDelaySeconds"/>, for as long as attempts keep failing. The first
/// failure is logged as an error; the retries that fail after it are logged at debug level with
/// their count, so that a server out of reach for a whole session fills the log file, not the console.
/// </summary>
public static class ProjectRequest
{
    /// <summary>Seconds between a failed attempt and the next one.</summary>
    public const float RetryDelaySeconds = 20f;

    /// <summary>The header that carries the signature.</summary>
    public const string SignatureHeader = "signature";

    /// <summary>
    /// Largest project record accepted, in bytes: a record with every placement, ad configuration and a
    /// hundred campaigns is some tens of kilobytes; anything much larger is not a project record.
    /// </summary>
    public const long MaxRecordBytes = 1 << 20;

    // The signature goes only to a secure address, and so does every redirect on the way.
    static readonly HttpLimits limits = new() { MaxBytes = MaxRecordBytes, AllowAddress = SharedConstants.IsSecureAddress };

    /// <summary>
    /// The routine to start on <paramref name="owner"/> (which also runs the retries). Every run with an
    /// assigned project id ends by calling <paramref name="onFinished"/> once: with the record read after
    /// a success, with an empty <see cref="Project"/> after a failure (a refused answer, no answer, an
    /// answer that is not a project record, or a server address that is not secure, in which case nothing
    /// is sent). After a failure the retry is already scheduled and calls <paramref name="onFinished"/>
    /// again when it ends. When the project id is -1 the run logs an error and ends: no request, no retry,
    /// and <paramref name="onFinished"/> is never called, so nothing that waits for it starts in that run.
    /// </summary>
    public static IEnumerator Run(Component owner, ProjectRequestSettings settings, float delaySeconds, ProjectRequestFinished onFinished)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(onFinished);
        return Attempt(owner, settings, delaySeconds, onFinished, retry: 0);
    }

    // retry: how many attempts before this one failed (0 for the first attempt).
    static IEnumerator Attempt(Component owner, ProjectRequestSettings settings, float delaySeconds, ProjectRequestFinished onFinished, int retry)
    {
        yield return new WaitForRealSeconds(delaySeconds);

        if (settings.ProjectId == -1)
        {
            SharedUtils.Log("Project Id hasn't been assigned. Please sync this project !", MessageSource.Loom, MessageTypes.Error);
            yield break;
        }

        var project = new Project();
        var fetched = false;
        string error;
        HttpRequest? request = null;
        var coreUrl = settings.CoreUrlOverride ?? SharedConstants.CORE_URL;
        var url = BuildUrl(coreUrl, settings);
        if (coreUrl.Length == 0)
        {
            error = $"No configuration server address ({SharedConstants.CoreUrlVariable} was refused).";
        }
        else if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || !SharedConstants.IsSecureAddress(address))
        {
            // Never hand the signature to a server that anyone on the way could read it from.
            error = "The server address is not secure (https, or http on this machine, is required): " + AddressForLog(address);
        }
        else
        {
            request = Http.Get(url, SignatureHeader, settings.Signature, limits);
            yield return request;
            if (request.Result != HttpResult.Success)
                error = request.Error;
            else if (ProjectJson.TryParseProject(request.Text, out var read, out var parseError))
            {
                project = read;
                fetched = true;
                error = "";
            }
            else
                error = parseError;
        }

        if (fetched)
        {
            SharedUtils.Log(
                string.Format(CultureInfo.InvariantCulture, "Project record fetched from server for Project ID: {0} - Platform: {1}", settings.ProjectId, settings.Platform),
                MessageSource.Loom,
                MessageTypes.Info);
        }
        else
        {
            var reason = WithoutSecret(error, settings.Signature);
            if (retry == 0)
                SharedUtils.Log("Failed to fetch project data from server: " + reason, MessageSource.Loom, MessageTypes.Error);
            else
                SharedUtils.Log(string.Format(CultureInfo.InvariantCulture, "Failed to fetch project data from server (retry {0}): {1}", retry, reason), MessageSource.Loom, MessageTypes.Debug);
            owner.StartRoutine(Attempt(owner, settings, RetryDelaySeconds, onFinished, retry + 1));
        }

        request?.Dispose();
        onFinished(project, fetched);
    }

    /// <summary>The request's address: base + path + the escaped id, platform name and application version.</summary>
    internal static string BuildUrl(string coreUrl, ProjectRequestSettings settings) =>
        coreUrl + SharedConstants.GET_PROJECT
        + "?pid=" + Uri.EscapeDataString(settings.ProjectId.ToString(CultureInfo.InvariantCulture))
        + "&platform=" + Uri.EscapeDataString(settings.Platform.ToString())
        + "&version=" + Uri.EscapeDataString(Application.Version);

    // Error texts come from the HTTP client, the server or the reader; none should carry the signature,
    // but a server echoing it back must not get it into the log either.
    static string WithoutSecret(string text, string secret) =>
        string.IsNullOrEmpty(secret) ? text : text.Replace(secret, "***", StringComparison.Ordinal);

    static string AddressForLog(Uri? address) =>
        address is null ? "(not an absolute address)" : address.GetComponents(UriComponents.SchemeAndServer, UriFormat.UriEscaped);
}
