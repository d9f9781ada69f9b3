/*
 * Takes actions to run later; Init comes before the first Enqueue.
 */
namespace Nuvaro;

public interface IMainThreadDispatcher
{
    void Init();
    void Enqueue(Action action);
}
