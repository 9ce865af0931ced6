using System.Collections;

namespace Ostrel;

/// <summary>Base of the framework's modules. <see cref="OnInit"/> is a resumable routine.</summary>
public abstract class OstrelModule
{
    public virtual int Priority => 0;
    public abstract void OnUpdate(float elapseSeconds, float realElapseSeconds);
    public abstract void Shutdown();
    public abstract IEnumerator OnInit();
}
