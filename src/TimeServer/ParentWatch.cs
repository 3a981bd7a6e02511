using System.Diagnostics;

/// <summary>
/// Stops the service once the process that started it is gone, however it ended (a SIGKILL included), so that no
/// service is left listening after its game. The parent is known by its id and its start time, so a new process that
/// got the same id later is not taken for it.
/// </summary>
public static class ParentWatch
{
    public static void Start(int parentId, IHostApplicationLifetime lifetime, ILogger log, TimeSpan period)
    {
        var started = StartTime(parentId);
        if (started is null)
        {
            log.LogWarning("Parent process {Pid} is not running; stopping", parentId);
            lifetime.StopApplication();
            return;
        }
        _ = Task.Run(async () =>
        {
            using var timer = new PeriodicTimer(period);
            try
            {
                while (await timer.WaitForNextTickAsync(lifetime.ApplicationStopping))
                {
                    if (StartTime(parentId) == started) continue;
                    log.LogInformation("Parent process {Pid} has ended; stopping", parentId);
                    lifetime.StopApplication();
                    return;
                }
            }
            catch (OperationCanceledException)
            {
                // The service is stopping anyway.
            }
        });
    }

    /// <summary>When the process <paramref name="id"/> started; null when there is none, or only its exit status is left.</summary>
    private static DateTime? StartTime(int id)
    {
        try
        {
            if (IsZombie(id)) return null;
            using var process = Process.GetProcessById(id);
            return process.HasExited ? null : process.StartTime;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    // A killed parent whose own parent has not yet collected it still has an id and a start time.
    private static bool IsZombie(int id)
    {
        string stat = $"/proc/{id}/stat";
        if (!OperatingSystem.IsLinux() || !File.Exists(stat)) return false;
        try
        {
            string text = File.ReadAllText(stat);
            int close = text.LastIndexOf(')');
            return close >= 0 && close + 2 < text.Length && text[close + 2] is 'Z' or 'X';
        }
        catch (IOException)
        {
            return true;
        }
    }
}
