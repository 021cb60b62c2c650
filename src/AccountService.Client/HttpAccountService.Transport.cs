/*
 * Carries a request from the calling thread to the thread pool and its outcome back to the main
 * thread. Start captures the session and launches SendAsync, which sends under a deadline linked
 * to the client's lifetime and reduces the result to a typed answer or an AccountError.
 * ReadErrorAsync builds that error when the status is not a success. Both outcomes go through
 * Post, and disposal silences them at every stage.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Islefall.AccountService.Contracts;
using Islefall.Game.Services;

namespace Islefall.AccountService.Client;

public sealed partial class HttpAccountService
{
    private const string JsonMediaType = "application/json";
    private const string TimedOutText = "The account service did not answer in time";
    private const string ConnectionFailedText = "The account service could not be reached";
    private const string BadResponseText = "The account service gave an answer that could not be read";

    // Runs one request off the main thread; whatever happens, at most one callback is posted.
    private void Start<T>(Func<HttpRequestMessage> request, JsonTypeInfo<T> answerType, Action<T> onSuccess,
        Action<AccountError> onError, bool withSession)
    {
        if (_lifetime.IsCancellationRequested)
            return;
        // Taken on the calling thread, so a LogOut or another login after the call does not change
        // the token this request carries.
        var session = withSession ? Volatile.Read(ref _session) : null;
        // Nobody awaits the task; the outcome reaches the caller only through Post.
        _ = Task.Run(() => SendAsync(request, session, answerType, onSuccess, onError));
    }

    private async Task SendAsync<T>(Func<HttpRequestMessage> makeRequest, Session? session, JsonTypeInfo<T> answerType,
        Action<T> onSuccess, Action<AccountError> onError)
    {
        CancellationTokenSource deadline;
        try
        {
            // Dispose may run between the check in Start and this line; reading the token of a
            // disposed source throws, and the request is then dropped silently.
            deadline = CancellationTokenSource.CreateLinkedTokenSource(_lifetime.Token);
        }
        catch (ObjectDisposedException)
        {
            return;
        }
        using (deadline)
        {
            // One deadline spans both sending and reading the body. The wait for a pool thread is
            // not counted.
            deadline.CancelAfter(_timeout);
            AccountError error;
            try
            {
                using var request = makeRequest();
                if (session != null)
                    request.Headers.Authorization = new AuthenticationHeaderValue(Routes.BearerScheme, session.Token);
                using var response = await _http.SendAsync(request, deadline.Token);
                if (response.IsSuccessStatusCode)
                {
                    var answer = await response.Content.ReadFromJsonAsync(answerType, deadline.Token);
                    // A body holding the JSON literal null parses without an exception but carries
                    // no answer, so it counts as a bad response.
                    if (answer != null)
                    {
                        Post(() => onSuccess(answer));
                        return;
                    }
                    error = new AccountError(AccountErrorCodes.BadResponse, BadResponseText);
                }
                else
                {
                    error = await ReadErrorAsync(response, deadline.Token);
                }
            }
            catch (OperationCanceledException) when (_lifetime.IsCancellationRequested)
            {
                // Disposal also cancels the linked deadline, so this case has to be tested before
                // the plain cancellation below, or shutting down would be reported as a time-out.
                return;
            }
            catch (ObjectDisposedException) when (_lifetime.IsCancellationRequested)
            {
                return;
            }
            catch (OperationCanceledException)
            {
                error = new AccountError(AccountErrorCodes.TimedOut, TimedOutText);
            }
            catch (HttpRequestException e) when (e.HttpRequestError != HttpRequestError.InvalidResponse)
            {
                // An InvalidResponse error means something did answer, so the filter leaves it to
                // the next handler, which reports a bad response instead of a failed connection.
                error = new AccountError(AccountErrorCodes.ConnectionFailed, ConnectionFailedText);
            }
            catch (Exception e) when (e is HttpRequestException or JsonException or NotSupportedException or InvalidOperationException)
            {
                error = new AccountError(AccountErrorCodes.BadResponse, BadResponseText);
            }
            Post(() => onError(error));
        }
    }

    // Error bodies carry code, text and details; an answer without one (a proxy's page, say) still yields an error.
    private static async Task<AccountError> ReadErrorAsync(HttpResponseMessage response, CancellationToken cancellation)
    {
        try
        {
            var body = await response.Content.ReadFromJsonAsync(ContractJson.Default.ErrorResponse, cancellation);
            // A JSON object without a code deserializes to code 0, which no ErrorCode uses, so it
            // is treated like a body that is not an error message. A 502 of that kind ends as the
            // bad-response text plus "(HTTP 502)".
            if (body != null && body.Code != 0)
                return new AccountError(body.Code, body.Error ?? string.Empty, body.Details ?? new Dictionary<string, string>());
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException) { }
        return new AccountError(AccountErrorCodes.BadResponse, $"{BadResponseText} (HTTP {(int)response.StatusCode})");
    }

    /// <summary>
    /// The lifetime is checked when the queue runs the callback, not when it is posted, so
    /// callbacks still queued at disposal do nothing.
    /// </summary>
    private void Post(Action callback) => _mainThread.Post(() =>
    {
        if (!_lifetime.IsCancellationRequested)
            callback();
    });
}
