using Platform.Hosting;

/// <summary>
/// Calls notification handlers so that a failing subscriber cannot stop the code that raises the
/// notification: each handler of a multicast delegate is called on its own, and an exception it throws
/// goes to the engine's exception log while the others still run. The handlers called are those of the
/// delegate passed in, so one that unsubscribes another during the call takes effect from the next call.
/// Allocates nothing. Any thread (the log is thread-safe).
/// </summary>
public static class ActionExtensions
{
    /// <summary>Calls every handler; nothing happens when it is null.</summary>
    public static void SafeInvoke(this Action? handler)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single();
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Calls every handler with the argument; nothing happens when it is null.</summary>
    public static void SafeInvoke<T1>(this Action<T1>? handler, T1 arg1)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single(arg1);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Calls every handler with both arguments in order; nothing happens when it is null.</summary>
    public static void SafeInvoke<T1, T2>(this Action<T1, T2>? handler, T1 arg1, T2 arg2)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single(arg1, arg2);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Calls every handler with the three arguments in order; nothing happens when it is null.</summary>
    public static void SafeInvoke<T1, T2, T3>(this Action<T1, T2, T3>? handler, T1 arg1, T2 arg2, T3 arg3)
    {
        if (handler is null)
        {
            return;
        }

        foreach (var single in Delegate.EnumerateInvocationList(handler))
        {
            try
            {
                single(arg1, arg2, arg3);
            }
            catch (Exception ex)
            {
                Log.Exception(ex);
            }
        }
    }
}
