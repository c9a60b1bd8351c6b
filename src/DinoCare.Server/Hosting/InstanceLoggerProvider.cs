using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DinoCare.Server.Hosting;

/// <summary>Puts the instance's name in front of every message another logging provider writes, so that the
/// lines of several instances gathered in one place can be told apart. Scopes and levels pass through as
/// they are; only the message text gets the prefix.</summary>
internal sealed class InstanceLoggerProvider(ILoggerProvider inner, string instance, bool owned) : ILoggerProvider, ISupportExternalScope
{
    private readonly string _prefix = "[" + instance + "] ";

    /// <summary>Wraps each logging provider registered so far.</summary>
    public static void WrapAll(IServiceCollection services, string instance)
    {
        for (var i = 0; i < services.Count; i++)
        {
            var descriptor = services[i];
            if (descriptor.ServiceType != typeof(ILoggerProvider) || descriptor.IsKeyedService)
            {
                continue;
            }
            services[i] = ServiceDescriptor.Singleton<ILoggerProvider>(provider => descriptor switch
            {
                { ImplementationInstance: ILoggerProvider given } => new InstanceLoggerProvider(given, instance, owned: false),
                { ImplementationFactory: { } factory } => new InstanceLoggerProvider((ILoggerProvider)factory(provider), instance, owned: true),
                _ => new InstanceLoggerProvider((ILoggerProvider)ActivatorUtilities.CreateInstance(provider, descriptor.ImplementationType!),
                    instance, owned: true),
            });
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(inner.CreateLogger(categoryName), _prefix);

    public void SetScopeProvider(IExternalScopeProvider scopeProvider)
    {
        if (inner is ISupportExternalScope scoped)
        {
            scoped.SetScopeProvider(scopeProvider);
        }
    }

    /// <summary>Disposes the wrapped provider when it was made here; one handed in as an instance belongs to
    /// whoever made it.</summary>
    public void Dispose()
    {
        if (owned)
        {
            inner.Dispose();
        }
    }

    private sealed class Logger(ILogger inner, string prefix) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => inner.BeginScope(state);

        public bool IsEnabled(LogLevel logLevel) => inner.IsEnabled(logLevel);

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            inner.Log(logLevel, eventId, state, exception, (s, e) => prefix + formatter(s, e));
    }
}
