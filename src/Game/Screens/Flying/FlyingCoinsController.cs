using System.Numerics;
using Lanternfall.Engine;
using Zelkova;

namespace Kettlebay;

public delegate void FlyingCoinDelegate();

/// <summary>
/// Bursts coin sprites out of one point of the UI and flies them to a target, reporting each coin that appears
/// and each that arrives, and running a one-shot callback when the batch has landed. Coins are pooled; a coin is
/// an entity of the engine only while it is in flight.
/// </summary>
public class FlyingCoinsController : ISystem, IController, IExecuteSystem
{
    public event FlyingCoinDelegate EventCoinSpawn;
    public event FlyingCoinDelegate EventCoinCollect;

    [Inject] public Game Game;

    FlyingCoinsView _view;
    readonly List<FlyingCoin> _coinsPool = new();
    ZelNodeList<ZelNode<FlyingCoin>> _coinNodes;
    FlyingCoinDelegate _completeCallback;
    int _spawnCount;
    Camera _worldCamera;

    public FlyingCoinsView View => _view;
    public int CoinsInFlight => _coinNodes?.Count ?? 0;
    public int PoolSize => _coinsPool.Count;

    public void AddedToEngine()
    {
        ZelInject.Inject(this);
        _worldCamera = Camera.Main;
        _coinNodes = ZelEngine.GetNodes<ZelNode<FlyingCoin>>();
        _view = ObjectFactory.CreateView<FlyingCoinsView>("UI/FlyingCoinsView/FlyingCoinsView", Game.UiRoot.Transform);
        _view.SetAnchor(Game.UiRoot.SceneObject, -10, 10, 10, -10);
        foreach (var item in _view.coins)
            for (int i = 0; i < item.quantity; i++) MakeCoin(item.template);
        // The coins join the engine once as they are made, so their family's table and nodes exist before the first
        // reward flies: a burst allocates nothing.
        foreach (var coin in _coinsPool) ZelEngine.AddEntity(coin.SceneObject.GetComponent<ZelEntity>());
        foreach (var coin in _coinsPool) ZelEngine.RemoveEntity(coin.SceneObject.GetComponent<ZelEntity>());
    }

    public void RemovedFromEngine()
    {
        _coinNodes = null;
        foreach (var coin in _coinsPool) SceneObject.Destroy(coin.SceneObject);
        _coinsPool.Clear();
        ObjectFactory.DestroyView(ref _view);
    }

    public void Show() { }
    public void Hide() { }

    public FlyingCoinsController SpawnCoins(int aAmount, Vector3 aSpawnPos, Vector3 aTargetPos)
    {
        for (int i = 0; i < aAmount; i++)
        {
            var coin = TakeCoin();
            coin.Spawn(aSpawnPos, aTargetPos);
            ZelEngine.AddEntity(coin.SceneObject.GetComponent<ZelEntity>());
        }
        _spawnCount = aAmount;
        return this;
    }

    public FlyingCoinsController SpawnCoinsWorld(int aAmount, Vector3 aSpawnPos, Vector3 aTargetPos) =>
        SpawnCoins(aAmount, ConvertToUICoordinates(aSpawnPos), aTargetPos);

    /// <summary>
    /// The one-shot callback for the batch's landing. With nothing outstanding (an empty batch) it runs at once:
    /// no coin would ever arrive to run it, and the caller would wait for good.
    /// </summary>
    public FlyingCoinsController OnComplete(FlyingCoinDelegate aCallback)
    {
        if (_spawnCount <= 0)
        {
            _completeCallback = null;
            aCallback?.Invoke();
            return this;
        }
        _completeCallback = aCallback;
        return this;
    }

    /// <summary>A world point as UI units with the origin at the screen centre, through the current main camera.</summary>
    public Vector3 ConvertToUICoordinates(Vector3 aWorldPosition) => WorldToUi.Convert(ref _worldCamera, Game.UiRoot, aWorldPosition);

    public void Execute()
    {
        float dt = Time.DeltaTime;
        for (int i = _coinNodes.Count - 1; i >= 0; i--)
        {
            var coin = _coinNodes[i].Component1;
            coin.UpdateLogic(dt);
            if (coin.CurrentState == FlyingCoin.State.Spawn && coin.PrevState != FlyingCoin.State.Spawn)
            {
                coin.PrevState = FlyingCoin.State.Spawn;
                EventCoinSpawn?.Invoke();
            }
            if (coin.CurrentState != FlyingCoin.State.Finish) continue;
            coin.Free();
            ZelEngine.RemoveEntity(coin.SceneObject.GetComponent<ZelEntity>());
            if (!string.IsNullOrEmpty(_view.collectSound)) Sounds.Play(_view.collectSound, 0.6f, 1f + 0.05f * (_spawnCount % 4));
            EventCoinCollect?.Invoke();
            _spawnCount--;
            if (_spawnCount > 0) continue;
            OneShot.Take(ref _completeCallback)?.Invoke();
        }
    }

    FlyingCoin TakeCoin()
    {
        for (int i = 0; i < _coinsPool.Count; i++)
            if (_coinsPool[i].IsFree) return _coinsPool[i];
        return MakeCoin(_view.coins[0].template);
    }

    FlyingCoin MakeCoin(SceneObject aTemplate)
    {
        var copy = SceneObject.Instantiate(aTemplate, _view.coinsContainerRef.Transform);
        copy.SetActive(false);
        var coin = copy.GetComponent<FlyingCoin>();
        _coinsPool.Add(coin);
        return coin;
    }
}
