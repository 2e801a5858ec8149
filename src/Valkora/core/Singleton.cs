using System.Reflection;
using System.Runtime.ExceptionServices;
using Valkora.Engine;

namespace Valkora.Core;

/// <summary>Plain-object singleton per class T, made with its constructor on first access under a lock.</summary>
public abstract class Singleton<T> where T : Singleton<T>, new()
{
#pragma warning disable CA1000
    private static readonly EngineLocal<T?> s_inst = new(resetsWithEngine: false);
    protected static T? m_inst { get => s_inst.Value; set => s_inst.Value = value; }
    private static readonly object m_lock = new();

    /// <summary>The one T; a failing constructor leaves it unset and passes the failure on.</summary>
    public static T Inst
    {
        get
        {
            lock (m_lock)
            {
                if (m_inst is null)
                {
                    try
                    {
                        m_inst = new T();
                    }
                    catch (TargetInvocationException e) when (e.InnerException is not null)
                    {
                        // Pass the constructor's own failure on, not the reflection wrapper.
                        ExceptionDispatchInfo.Throw(e.InnerException);
                    }
                }

                return m_inst;
            }
        }
    }
#pragma warning restore CA1000
}
