using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace NovaSortie.Engine;

/// <summary>
/// The debug log of a real run: every line goes to the console and to a log file in the data folder,
/// through Microsoft.Extensions.Logging. Secrets never reach either: the configured secret values and
/// any key, auth or token query parameter are masked before a line is written.
/// </summary>
public sealed partial class FileDebugLog : IDebugLog, IDisposable
{
    public const string Mask = "***";

    private readonly ILoggerFactory factory;
    private readonly ILogger logger;
    private readonly string[] secrets;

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

    public string Redact(string line)
    {
        foreach (var secret in secrets) line = line.Replace(secret, Mask, StringComparison.Ordinal);
        return SecretParameter().Replace(line, m => m.Groups[1].Value + Mask);
    }

    [GeneratedRegex(@"((?:[?&]|\b)(?:key|auth|access_token|id_?token|refresh_?token|token)=)[^&\s""']+", RegexOptions.IgnoreCase)]
    private static partial Regex SecretParameter();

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
