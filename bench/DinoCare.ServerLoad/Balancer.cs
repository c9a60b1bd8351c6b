using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text;

namespace DinoCare.ServerLoad;

/// <summary>nginx from the distribution as the load balancer in front of the instances: round robin over the
/// instances in rotation, kept connections to them, and only passive health checks (a server that fails to
/// connect or answer is left out for fail_timeout after max_fails failures) since active ones are not in the
/// open-source nginx. The readiness poller of the run marks instances that are not ready as down and reloads.
/// It runs in the foreground with its configuration, pid, logs and temporary files in a folder of its own.</summary>
internal sealed class Balancer(string nginx, string folder, int port)
{
    private Process? _process;

    public Uri Address { get; } = new($"http://127.0.0.1:{port}");

    public double CpuSeconds => _process is { HasExited: false } process ? ProcessTree.CpuSeconds(process.Id) : 0;

    private string Config => Path.Combine(folder, "nginx.conf");

    public async Task StartAsync(IReadOnlyList<int> upstream)
    {
        foreach (var temp in new[] { "body", "proxy", "fastcgi", "uwsgi", "scgi" })
        {
            Directory.CreateDirectory(Path.Combine(folder, "temp", temp));
        }
        Write(upstream, new HashSet<int>());
        var start = new ProcessStartInfo(nginx) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { "-p", folder, "-c", Config, "-e", Path.Combine(folder, "error.log"), "-g", "daemon off;" })
        {
            start.ArgumentList.Add(argument);
        }
        _process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        _process.OutputDataReceived += (_, _) => { };
        _process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text)
            {
                Console.Error.WriteLine("nginx: " + text);
            }
        };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        await File.WriteAllTextAsync(Path.Combine(folder, "..", "pids", "nginx"), _process.Id.ToString(CultureInfo.InvariantCulture));
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (true)
        {
            try
            {
                using var socket = new Socket(SocketType.Stream, ProtocolType.Tcp);
                await socket.ConnectAsync("127.0.0.1", port);
                return;
            }
            catch (SocketException) when (DateTime.UtcNow < deadline && !_process.HasExited)
            {
                await Task.Delay(100);
            }
        }
    }

    /// <summary>A new upstream (the instances in rotation, some marked down), taken up by a graceful reload: the
    /// old workers finish their requests, new ones use the new list.</summary>
    public async Task SetUpstreamAsync(IReadOnlyList<int> upstream, IReadOnlySet<int> down)
    {
        Write(upstream, down);
        if (_process is { HasExited: false } process)
        {
            Process.Start("kill", ["-HUP", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            // The master starts new workers and tells the old ones to finish: give it a moment.
            await Task.Delay(300);
        }
    }

    public async Task StopAsync()
    {
        if (_process is { HasExited: false } process)
        {
            Process.Start("kill", ["-QUIT", process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(15));
            try
            {
                await process.WaitForExitAsync(timeout.Token);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        File.Delete(Path.Combine(folder, "..", "pids", "nginx"));
    }

    private void Write(IReadOnlyList<int> upstream, IReadOnlySet<int> down)
    {
        var servers = new StringBuilder();
        foreach (var instance in upstream)
        {
            servers.Append(CultureInfo.InvariantCulture,
                $"        server 127.0.0.1:{instance} max_fails=1 fail_timeout=2s{(down.Contains(instance) ? " down" : "")};\n");
        }
        var user = Environment.UserName == "root" ? "user root;\n" : "";
        File.WriteAllText(Config, $$"""
            {{user}}worker_processes 4;
            pid {{folder}}/nginx.pid;
            error_log {{folder}}/error.log warn;
            events {
                worker_connections 8192;
            }
            http {
                access_log off;
                client_body_temp_path {{folder}}/temp/body;
                proxy_temp_path {{folder}}/temp/proxy;
                fastcgi_temp_path {{folder}}/temp/fastcgi;
                uwsgi_temp_path {{folder}}/temp/uwsgi;
                scgi_temp_path {{folder}}/temp/scgi;
                keepalive_requests 1000000;
                upstream dinocare {
            {{servers}}        keepalive 512;
                    keepalive_requests 1000000;
                    keepalive_timeout 2s;
                }
                server {
                    listen 127.0.0.1:{{port}} backlog=4096;
                    location / {
                        proxy_pass http://dinocare;
                        proxy_http_version 1.1;
                        proxy_set_header Connection "";
                        proxy_set_header Host $host;
                        proxy_set_header X-Forwarded-For $remote_addr;
                        # Only a request that never reached an instance goes to the next one: a POST that did is
                        # never sent twice (its nonce would refuse it anyway).
                        proxy_next_upstream error timeout;
                        proxy_connect_timeout 1s;
                        proxy_read_timeout 30s;
                    }
                }
            }

            """);
    }
}
