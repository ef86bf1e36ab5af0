namespace Trundex.App.Hosting;

/// <summary>
/// An option of the host's own (the window's, say) met on the command line: <paramref name="value"/>
/// takes the option's value when it has one and throws a <see cref="FormatException"/> when it is
/// missing. Returns whether the host knew the option; a bad value is a <see cref="FormatException"/>.
/// </summary>
public delegate bool HostOption(string option, Func<string> value);
