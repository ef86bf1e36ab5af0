/*
 * Checks how HttpCloudRecognition posts a frame and sorts the reply into a result, nothing
 * recognised, or a failure with its kind, code and message. Most tests give the client a handler
 * that answers in memory and remembers the last request; one uses a real closed port. The HTTP
 * status and the cloudCode in the body are separate signals, and several cases turn on the
 * difference.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Trundex.Platform.Cloud;

namespace Trundex.Platform.Tests.Cloud;

public sealed class HttpCloudRecognitionTests
{
    private sealed class Answering(Func<HttpRequestMessage, CancellationToken, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public HttpRequestMessage? Last { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Last = request;
            return answer(request, cancellationToken);
        }
    }

    private static (HttpCloudRecognition Service, Answering Handler) With(HttpStatusCode status, string body)
    {
        // The response is built inside the lambda, so each query gets a fresh one; a response's
        // content should not be shared between requests.
        var handler = new Answering((_, _) => Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") }));
        return (new HttpCloudRecognition(new HttpClient(handler) { BaseAddress = new Uri("http://127.0.0.1:5080/") }), handler);
    }

    [Fact]
    public async Task A_result_record_is_read_field_by_field()
    {
        var (service, handler) = With(HttpStatusCode.OK,
            """{"url":"","name":"Poster","metadata":"http://videos.test/a.mp4|note","cloudCode":200,"width":800,"height":600}""");
        var answer = await service.QueryAsync([1, 2, 3], CancellationToken.None);
        // Records compare by value, so every field is checked at once. The metadata keeps its
        // "|note" part, as it is not split at this stage.
        Assert.Equal(new CloudResult("", "Poster", "http://videos.test/a.mp4|note", 200, 800, 600), answer.Result);
        Assert.Equal("http://127.0.0.1:5080/query", handler.Last!.RequestUri!.ToString());
        Assert.Equal(HttpMethod.Post, handler.Last.Method);
    }

    [Fact]
    public async Task A_client_given_as_a_maker_is_made_at_the_first_query_and_kept()
    {
        var made = 0;
        var handler = new Answering((_, _) => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("""{"cloudCode":0}""") }));
        var service = new HttpCloudRecognition(() =>
        {
            made++;
            return new HttpClient(handler) { BaseAddress = new Uri("http://127.0.0.1:5080/") };
        });
        // Making the service must not yet make the client; that waits for the first query.
        Assert.Equal(0, made);

        await service.QueryAsync([1], CancellationToken.None);
        await service.QueryAsync([2], CancellationToken.None);

        // Two queries and one client: the maker's result is kept and used again.
        Assert.Equal(1, made);
        Assert.Equal("http://127.0.0.1:5080/query", handler.Last!.RequestUri!.ToString());
    }

    [Fact]
    public async Task Nothing_recognised_is_neither_a_result_nor_a_failure()
    {
        // The 404 is the cloudCode in the body while the HTTP status is 200. It means that nothing
        // matched, so both Result and Failure stay null.
        var (service, _) = With(HttpStatusCode.OK, """{"url":"","name":"","metadata":"","cloudCode":404,"width":0,"height":0}""");
        var answer = await service.QueryAsync([1], CancellationToken.None);
        Assert.Null(answer.Result);
        Assert.Null(answer.Failure);
    }

    /// <summary>
    /// With status 200, a body that is no JSON, lacks fields or has the code as text is Garbage
    /// with code 0. A well-formed record with code 200 but an empty name is Refused. Other statuses
    /// give Refused with the HTTP code, and the message comes from the body's error field or stays
    /// empty when the body is not JSON.
    /// </summary>
    public static TheoryData<HttpStatusCode, string, CloudFailure, int, string> BadAnswers() => new()
    {
        { HttpStatusCode.OK, "<html>gateway</html>", CloudFailure.Garbage, 0, "the answer is not a result record" },
        { HttpStatusCode.OK, """{"name":"x"}""", CloudFailure.Garbage, 0, "the answer is not a result record" },
        { HttpStatusCode.OK, """{"url":"","name":"x","metadata":"","cloudCode":"200","width":1,"height":1}""", CloudFailure.Garbage, 0, "the answer is not a result record" },
        { HttpStatusCode.OK, """{"url":"","name":"","metadata":"","cloudCode":200,"width":1,"height":1}""", CloudFailure.Refused, 200, "the service reported code 200" },
        { HttpStatusCode.TooManyRequests, """{"cloudCode":429,"error":"too many requests"}""", CloudFailure.Refused, 429, "too many requests" },
        { HttpStatusCode.InternalServerError, "oops", CloudFailure.Refused, 500, "" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public async Task Bad_answers_become_failures_of_their_kind(HttpStatusCode status, string body, CloudFailure kind, int code, string message)
    {
        var (service, _) = With(status, body);
        var answer = await service.QueryAsync([1], CancellationToken.None);
        Assert.Equal(CloudAnswer.Failed(kind, code, message), answer);
    }

    [Fact]
    public async Task No_service_at_the_address_is_unreachable()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        // Port 0 lets the system pick a free port. It must be read while the listener is active,
        // because after Stop the endpoint shows the 0 it was made with. Stopping then leaves a
        // port where nothing listens.
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        using var http = HttpCloudRecognition.CreateClient(new Uri($"http://127.0.0.1:{port}"), TimeSpan.FromSeconds(5));
        var answer = await new HttpCloudRecognition(http).QueryAsync([1], CancellationToken.None);
        Assert.Equal(CloudFailure.Unreachable, answer.Failure);
    }

    [Fact]
    public async Task A_slow_service_times_out()
    {
        var handler = new Answering(async (_, cancel) =>
        {
            // The delay watches the token that the client cancels after 50 ms, so the test does
            // not last 30 seconds. The caller's own token is None, so the cancellation can only
            // come from the timeout.
            await Task.Delay(TimeSpan.FromSeconds(30), cancel);
            return new HttpResponseMessage(HttpStatusCode.OK);
        });
        var service = new HttpCloudRecognition(new HttpClient(handler) { BaseAddress = new Uri("http://127.0.0.1:5080/"), Timeout = TimeSpan.FromMilliseconds(50) });
        var answer = await service.QueryAsync([1], CancellationToken.None);
        Assert.Equal(CloudFailure.TimedOut, answer.Failure);
    }
}
