/*
 * Checks what SvgRasterizer draws when an SVG refers to something by address, path or name. Each
 * test writes small SVG files into a temporary directory through Svg, rasterizes them and looks
 * for red pixels with HasRed. Red is the signal in both tests: in the first it may come only from
 * outside the drawing and so must be absent, in the second it belongs to the drawing and must
 * appear. The first test also runs a loopback server and compares its connection count before and
 * after each case, so a fetch shows even when nothing of it is drawn.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using ForestFeast.Engine.RaylibBackend;
using SkiaSharp;
using Xunit;

namespace ForestFeast.Tests.Hardening;

/// <summary>An art file that points outside itself: the renderer draws what the file holds and nothing it points to,
/// neither a page on the network nor a file anywhere else.</summary>
public sealed class HostileArtTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets its own directory, and Dispose
    /// removes it with all the files the test wrote.
    /// </summary>
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), $"ff-hostile-art-{Guid.NewGuid():N}")).FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>A web server on this machine that answers every request with a red picture and counts the connections
    /// made to it (each one a request the renderer should never have made).</summary>
    private sealed class CountingServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port; the real number can be read from Port only
        /// after Start has bound the socket.
        /// </summary>
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[] _answer;
        private int _connections;

        public CountingServer(byte[] png)
        {
            var head = Encoding.ASCII.GetBytes($"HTTP/1.0 200 OK\r\nContent-Type: image/png\r\nContent-Length: {png.Length}\r\nConnection: close\r\n\r\n");
            _answer = head.Concat(png).ToArray();
            _listener.Start();
            // Runs in the background for the server's lifetime and is not awaited; Serve itself
            // handles the exceptions that stopping the listener causes.
            _ = Task.Run(Serve);
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;
        public int Connections => Volatile.Read(ref _connections);

        private async Task Serve()
        {
            // Stopping the listener makes the pending accept throw, and that is how the endless
            // loop ends.
            try
            {
                while (true)
                {
                    using var client = await _listener.AcceptTcpClientAsync();
                    // Counted on accept, before anything is read, so a client that connects and
                    // sends nothing still shows up. The increment is atomic because the test reads
                    // the count from another thread.
                    Interlocked.Increment(ref _connections);
                    var stream = client.GetStream();
                    if (await stream.ReadAsync(new byte[4096]) > 0) await stream.WriteAsync(_answer); // the request's first bytes are enough

                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
        }

        public void Dispose() => _listener.Stop();
    }

    private static byte[] RedPng()
    {
        using var bmp = new SKBitmap(32, 32);
        bmp.Erase(new SKColor(255, 0, 0));
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>
    /// Pixels holds four bytes each, red first and alpha last, and one match is enough. The
    /// thresholds let slightly blended red pass, while the green square every file carries (0, 160,
    /// 0) fails on its first byte.
    /// </summary>
    private static bool HasRed(RasterImage r)
    {
        for (int i = 0; i < r.Pixels.Length; i += 4)
            if (r.Pixels[i] > 200 && r.Pixels[i + 1] < 60 && r.Pixels[i + 2] < 60 && r.Pixels[i + 3] > 0) return true;
        return false;
    }

    private string Svg(string name, string body, string prologue = "")
    {
        // The closing quotes set the indentation that is stripped, so the XML declaration lands at
        // the very start of the file, where XML requires it. The prologue follows it because a
        // DOCTYPE must come before the root element.
        var path = Path.Combine(_dir, name + ".svg");
        File.WriteAllText(path, $"""
            <?xml version="1.0" encoding="UTF-8"?>{prologue}
            <svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 100 100" width="100" height="100">
              <rect x="0" y="0" width="20" height="20" fill="#00a000"/>
              {body}
            </svg>
            """);
        return path;
    }

    [Fact]
    public void An_art_file_that_points_to_the_network_or_to_other_files_makes_no_request_and_draws_none_of_them()
    {
        var png = RedPng();
        using var server = new CountingServer(png);
        // The outside files lie in the same directory as the SVGs under test, so the relative
        // references in the cases name files that really exist.
        var red = Path.Combine(_dir, "outside.png");
        File.WriteAllBytes(red, png);
        var redSvg = Path.Combine(_dir, "outside.svg");
        File.WriteAllText(redSvg, """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><rect id="r" width="100" height="100" fill="#ff0000"/></svg>""");
        string web = $"http://127.0.0.1:{server.Port}", file = new Uri(red).AbsoluteUri, fileSvg = new Uri(redSvg).AbsoluteUri;
        var cases = new (string Name, string Body, string Prologue)[]
        {
            ("image-web", $"""<image href="{web}/a.png" x="0" y="0" width="100" height="100"/>""", ""),
            ("image-web-xlink", $"""<image xlink:href="{web}/b.png" x="0" y="0" width="100" height="100"/>""", ""),
            ("image-file", $"""<image href="{file}" x="0" y="0" width="100" height="100"/>""", ""),
            ("image-path", $"""<image href="{red}" x="0" y="0" width="100" height="100"/>""", ""),
            ("image-relative", """<image href="outside.png" x="0" y="0" width="100" height="100"/>""", ""),
            ("use-web", $"""<use href="{web}/c.svg#r"/>""", ""),
            ("use-file", $"""<use href="{fileSvg}#r"/>""", ""),
            ("use-relative", """<use href="outside.svg#r"/>""", ""),
            ("fill-web", $"""<rect width="100" height="100" fill="url({web}/d.svg#g)"/>""", ""),
            ("fill-file", $"""<rect width="100" height="100" fill="url({fileSvg}#r)"/>""", ""),
            ("filter-image", $"""<filter id="f"><feImage href="{web}/e.png"/></filter><rect width="100" height="100" filter="url(#f)"/>""", ""),
            ("style-import", $"""<style>@import url({web}/f.css);</style>""", ""),
            ("entity-web", "<text x=\"10\" y=\"50\">&e;</text>", $"""<!DOCTYPE svg [<!ENTITY e SYSTEM "{web}/g.txt">]>"""),
            ("entity-file", "<text x=\"10\" y=\"50\">&e;</text>", $"""<!DOCTYPE svg [<!ENTITY e SYSTEM "{file}">]>"""),
        };
        var failures = new List<string>();
        foreach (var (name, body, prologue) in cases)
        {
            // Taken anew for each case, so a connection is charged to the case that caused it.
            int before = server.Connections;
            var r = SvgRasterizer.Rasterize(Svg(name, body, prologue), 1f);
            Thread.Sleep(50); // a request sent on another thread has reached the server by now
            if (server.Connections != before) failures.Add($"{name}: {server.Connections - before} request(s) to the network");
            // A null result passes here: refusing to draw such a file is acceptable, drawing the
            // red is not.
            if (r != null && HasRed(r)) failures.Add($"{name}: drew the outside picture");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Counterpart to the test above: a renderer that dropped every reference would pass that one
    /// but fail here, where a null result is a failure too.
    /// </summary>
    [Fact]
    public void What_the_file_holds_itself_is_still_drawn()
    {
        // A picture inside the file (a data address) and a shape it refers to by name are the file's own.
        var inline = "data:image/png;base64," + Convert.ToBase64String(RedPng());
        var cases = new[]
        {
            ("data-image", $"""<image href="{inline}" x="50" y="50" width="50" height="50"/>"""),
            ("use-local", """<defs><rect id="own" width="50" height="50" fill="#ff0000"/></defs><use href="#own" x="50" y="50"/>"""),
            ("fill-local", """<defs><linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#ff0000"/></linearGradient></defs><rect x="50" y="50" width="50" height="50" fill="url(#g)"/>"""),
        };
        foreach (var (name, body) in cases)
        {
            var r = SvgRasterizer.Rasterize(Svg(name, body), 1f);
            Assert.True(r != null && HasRed(r), $"{name}: the file's own red square was not drawn");
        }
    }
}
