namespace NetWork.Http;

/// <summary>
/// One web-service request in flight. Placeholder for the HTTP client proper (sending, time
/// limits, outcome), which replaces this type; the manager only needs to hold and drop requests.
/// </summary>
public class HttpClient
{
}
