using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Zendrel.Testing;

/// <summary>
/// nginx on a free loopback port as a child process, as a deployment puts it in front of the app server:
/// the files below <c>root</c> served statically ("/Android/..." is ROOT/Android/...), "/WS/" passed on to
/// the app server. Its configuration, pid, temporary files and logs all live in <c>prefix</c>.
/// </summary>
public sealed class NginxServer : IDisposable
{
    static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(15);
    static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(10);
    const int StartAttempts = 3;

    readonly Process _process;
    readonly string _prefix;
    readonly string _config;

    NginxServer(Process process, string prefix, string config, int port)
    {
        _process = process;
        _prefix = prefix;
        _config = config;
        Port = port;
    }

    /// <summary>The nginx binary on PATH or in /usr/sbin; null when it is not installed.</summary>
    public static string? Executable { get; } = FindExecutable();

    public int Port { get; }

    /// <summary>"http://127.0.0.1:" + port, without a trailing "/".</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port;

    public string AccessLog => File.ReadAllText(Path.Combine(_prefix, "access.log"));

    /// <summary>Starts nginx serving <paramref name="root"/> and passing "/WS/" to <paramref name="appServer"/>; returns once it answers.</summary>
    public static NginxServer Start(string prefix, string root, string appServer)
    {
        var executable = Executable ?? throw new InvalidOperationException("nginx is not installed");
        Directory.CreateDirectory(Path.Combine(prefix, "tmp"));
        var config = Path.Combine(prefix, "nginx.conf");
        for (var attempt = 1; ; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(config, Config(prefix, Path.GetFullPath(root), port, appServer));
            var process = Run(executable, prefix, config, "-g", "daemon off;");
            var server = new NginxServer(process, prefix, config, port);
            if (server.WaitUntilAnswering()) return server;
            server.Dispose();
            var log = File.Exists(server.ErrorLogPath) ? File.ReadAllText(server.ErrorLogPath) : "";
            // Another process may take the free port before nginx binds it.
            if (attempt < StartAttempts && log.Contains("Address already in use")) continue;
            throw new InvalidOperationException("nginx did not start:\n" + log);
        }
    }

    string ErrorLogPath => Path.Combine(_prefix, "error.log");

    static string Config(string prefix, string root, int port, string appServer) => $$"""
        worker_processes 1;
        pid {{prefix}}/nginx.pid;
        error_log {{prefix}}/error.log warn;
        {{(Environment.UserName == "root" ? "user root root;" : "")}}
        events { worker_connections 64; }
        http {
            access_log {{prefix}}/access.log;
            client_body_temp_path {{prefix}}/tmp/body;
            proxy_temp_path {{prefix}}/tmp/proxy;
            fastcgi_temp_path {{prefix}}/tmp/fastcgi;
            uwsgi_temp_path {{prefix}}/tmp/uwsgi;
            scgi_temp_path {{prefix}}/tmp/scgi;

            types {
                text/plain txt lua sig;
                text/xml xml;
                application/json json;
                application/zip zip;
            }
            default_type application/octet-stream;
            charset utf-8;
            charset_types text/plain text/xml;
            sendfile on;
            gzip on;
            gzip_types text/plain text/xml;
            server_tokens off;

            server {
                listen 127.0.0.1:{{port}};
                root {{root}};

                location /Android/ {
                    try_files $uri =404;
                }
                location ~ /\. {
                    return 404;
                }
                location /WS/ {
                    proxy_pass {{appServer}};
                    proxy_http_version 1.1;
                    proxy_set_header Host $host;
                    proxy_set_header X-Forwarded-For $remote_addr;
                    client_max_body_size 8m;
                }
                location / {
                    return 404;
                }
            }
        }
        """;

    static Process Run(string executable, string prefix, string config, params string[] more)
    {
        var info = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // -e: the start-up's own error log, before the configuration names one.
        foreach (var argument in new[] { "-p", prefix + "/", "-e", Path.Combine(prefix, "error.log"), "-c", config }.Concat(more))
            info.ArgumentList.Add(argument);
        var process = Process.Start(info)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>Polls until nginx gives any HTTP answer; false when it exits or does not answer in time.</summary>
    bool WaitUntilAnswering()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartLimit && !_process.HasExited)
        {
            try
            {
                using var _ = http.GetAsync(BaseUrl + "/").GetAwaiter().GetResult();
                return true;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            Thread.Sleep(50);
        }
        return false;
    }

    static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    static string? FindExecutable()
    {
        var folders = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Append("/usr/sbin");
        return folders.Where(f => f.Length > 0).Select(f => Path.Combine(f, "nginx")).FirstOrDefault(File.Exists);
    }

    /// <summary>A fast stop through nginx's own signal; the process tree is killed if that does not end it.</summary>
    public void Dispose()
    {
        if (!_process.HasExited)
        {
            using var stop = Run(Executable!, _prefix, _config, "-s", "stop");
            stop.WaitForExit(StopLimit);
            if (!_process.WaitForExit(StopLimit)) _process.Kill(entireProcessTree: true);
        }
        _process.WaitForExit();
        _process.Dispose();
    }
}
