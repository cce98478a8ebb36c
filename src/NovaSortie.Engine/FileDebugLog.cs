using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace NovaSortie.Engine;

/// <summary>
/// The debug log of a real run: every line goes to the console and to a log file in the data folder,
/// through Microsoft.Extensions.Logging. Secrets never reach either: the configured secret values, the
/// tokens the game was handed (<see cref="Conceal"/>), any key, auth or token parameter and any bearer
/// credential are masked before a line is written.
/// </summary>
public sealed partial class FileDebugLog : IDebugLog, IDisposable
{
    public const string Mask = "***";

    private readonly ILoggerFactory factory;
    private readonly ILogger logger;
    // Replaced whole when a value is concealed, so a line being written reads one consistent list.
    private volatile string[] secrets;
    private readonly Lock concealing = new();

    public FileDebugLog(string logFile, IEnumerable<string> secrets, bool console = true)
    {
        this.secrets = [.. secrets.Where(s => s.Length >= 4).OrderByDescending(s => s.Length)];
        LogFile = logFile;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(logFile))!);
        factory = LoggerFactory.Create(builder =>
        {
            builder.SetMinimumLevel(LogLevel.Information);
            if (console) builder.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
            builder.AddProvider(new FileLoggerProvider(logFile));
        });
        logger = factory.CreateLogger("NovaSortie");
    }

    /// <summary>The settings' secrets: the web API key.</summary>
    public static IEnumerable<string> SecretsOf(GameSettings settings) => [settings.Cloud.WebApiKey];

    public string LogFile { get; }

    public void Log(string line) => logger.LogInformation("{Line}", Redact(line));

    public void Conceal(string value)
    {
        if (value.Length < 4) return;
        lock (concealing)
        {
            if (secrets.Contains(value)) return;
            secrets = [.. secrets.Append(value).OrderByDescending(s => s.Length)];
        }
    }

    public string Redact(string line)
    {
        foreach (var secret in secrets) line = line.Replace(secret, Mask, StringComparison.Ordinal);
        line = SecretParameter().Replace(line, m => m.Groups[1].Value + Mask);
        return BearerCredential().Replace(line, m => m.Groups[1].Value + Mask);
    }

    // Any parameter whose name ends in key, auth or token (apikey, api_key, apiKey, idToken, auth, ...).
    [GeneratedRegex(@"(\b[\w-]*(?:key|auth|token)=)[^&\s""']+", RegexOptions.IgnoreCase)]
    private static partial Regex SecretParameter();

    [GeneratedRegex(@"(\b(?:Bearer|Basic)\s+)[^\s""',;]+", RegexOptions.IgnoreCase)]
    private static partial Regex BearerCredential();

    public void Dispose() => factory.Dispose();

    private sealed class FileLoggerProvider(string path) : ILoggerProvider
    {
        private readonly StreamWriter writer = new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        private readonly Lock gate = new();

        public ILogger CreateLogger(string categoryName) => new FileLogger(this);

        public void Write(string line)
        {
            lock (gate) writer.WriteLine(line);
        }

        public void Dispose()
        {
            lock (gate) writer.Dispose();
        }

        private sealed class FileLogger(FileLoggerProvider provider) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                if (!IsEnabled(logLevel)) return;
                var stamp = DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture);
                provider.Write($"{stamp} {formatter(state, exception)}");
            }
        }
    }
}
