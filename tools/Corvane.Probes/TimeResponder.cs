/*
 * Serves the current UTC time as plain text over HTTP, whatever path is asked for. The constructor
 * picks a port, starts listening and hands the requests to a background thread, which answers them
 * one at a time until Dispose stops the listener.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Corvane.Probes;

/// <summary>
/// Answers the daily rewards' time requests on a free loopback port, so that the games a probe starts neither start
/// their own time service nor share one with anything else on the machine.
/// </summary>
public sealed class TimeResponder : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Thread thread;

    public TimeResponder()
    {
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        // Listening starts before the thread and before a caller can see Url, so an early request
        // waits instead of being refused.
        listener.Start();
        Url = $"http://127.0.0.1:{port}/MobileGames/time.php";
        thread = new Thread(Serve) { IsBackground = true, Name = "Probe time responder" };
        thread.Start();
    }

    public string Url { get; }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port; the socket is stopped again so that the
        // HttpListener can bind the number.
        var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        int port = ((IPEndPoint)socket.LocalEndpoint).Port;
        socket.Stop();
        return port;
    }

    private void Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            // Stopping the listener makes the blocked GetContext throw, which is how this thread
            // ends.
            try { context = listener.GetContext(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            // A client that goes away mid-answer, such as a killed game, costs only that answer;
            // the loop goes on.
            try
            {
                var body = Encoding.UTF8.GetBytes(DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
                context.Response.ContentType = "text/plain";
                context.Response.OutputStream.Write(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
    }
}
