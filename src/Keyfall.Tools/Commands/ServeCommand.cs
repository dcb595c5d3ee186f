/*
 * Builds the serve command, a small HTTP server over the song folder. Create holds the accept
 * loop: it takes one request at a time from the listener and hands it to Answer on a pool task, so
 * a long download doesn't hold up the next request. Answer maps the URL to a file, streams it or
 * replies 404, and closes the response. Cancelling stops the listener, which ends the loop with
 * exit code 0.
 */
using System.CommandLine;
using System.Net;
using Keyfall.Platform.Storage;

namespace Keyfall.Tools.Commands;

/// <summary>
/// `serve --port 8750`: serves content/songs/ at http://127.0.0.1:PORT/songs/ID.mp3, so the game's download
/// path can be tried for real with the songs that are not shipped. Only loopback is bound.
/// </summary>
internal static class ServeCommand
{
    public static Command Create()
    {
        var port = new Option<int>("--port") { Description = "Port on 127.0.0.1", DefaultValueFactory = _ => 8750 };
        var root = new Option<string>("--root") { Description = "Repository root (default: the current folder)", DefaultValueFactory = _ => "." };
        var command = new Command("serve", "Serve the downloadable songs on 127.0.0.1") { port, root };
        command.SetAction(async (result, cancel) =>
        {
            var folder = Path.GetFullPath(Path.Combine(result.GetValue(root)!, "content", "songs"));
            if (!Directory.Exists(folder))
            {
                Console.Error.WriteLine($"serve: no folder '{folder}'");
                return 1;
            }
            using var listener = new HttpListener();
            // HttpListener demands the trailing slash. The prefix covers the whole port; Answer
            // does the narrowing to /songs/.
            listener.Prefixes.Add($"http://127.0.0.1:{result.GetValue(port)}/");
            listener.Start();
            Console.WriteLine($"serving {folder} at http://127.0.0.1:{result.GetValue(port)}/songs/");
            // GetContextAsync takes no token, so stopping the listener is what makes a waiting
            // call throw; the catch filter then turns that into a normal end.
            using var stop = cancel.Register(listener.Stop);
            while (!cancel.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    context = await listener.GetContextAsync();
                }
                catch (Exception) when (cancel.IsCancellationRequested)
                {
                    break;
                }
                _ = Task.Run(() => Answer(context, folder), cancel);
            }
            return 0;
        });
        return command;
    }

    private static async Task Answer(HttpListenerContext context, string folder)
    {
        var response = context.Response;
        try
        {
            var path = context.Request.Url?.AbsolutePath ?? "";
            const string prefix = "/songs/";
            string? file = null;
            // AbsolutePath is still percent-encoded, so the name is decoded after the prefix is
            // cut: /songs/a%20b.mp3 asks for "a b.mp3". Other methods and paths leave file null
            // and get the 404.
            if (context.Request.HttpMethod == "GET" && path.StartsWith(prefix, StringComparison.Ordinal))
                SafePath.TryCombine(folder, Uri.UnescapeDataString(path[prefix.Length..]), out file);
            if (file == null || !File.Exists(file))
            {
                response.StatusCode = 404;
                return;
            }
            response.ContentType = "audio/mpeg";
            response.ContentLength64 = new FileInfo(file).Length;
            await using var stream = File.OpenRead(file);
            await stream.CopyToAsync(response.OutputStream);
            Console.WriteLine($"GET {path} 200");
        }
        catch (Exception ex) when (ex is IOException or HttpListenerException)
        {
            Console.Error.WriteLine($"serve: {ex.Message}");
        }
        finally
        {
            // Runs on the 404 return and after a failed copy too, so the client isn't left
            // waiting.
            response.Close();
        }
    }
}
