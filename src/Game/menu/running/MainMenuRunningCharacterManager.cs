using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Game.Startup;

namespace Nettlerun.Game.Menu;

/// <summary>
/// Groups of one to three characters run across the menu's background from one side; the next group starts
/// once every runner of the last one has left by a border.
/// </summary>
public sealed class MainMenuRunningCharacterManager : Behaviour
{
    /// <summary>The chance that a group starts on the left and runs right.</summary>
    public const float LeftChance = 0.4f;

    public int _minCharCount = 1;
    public int _maxCharCount = 3;
    public List<Template> _characterTemplateList = new();
    public Transform? _characterContainer;
    public Transform? _leftSpawnPoint;
    public Transform? _rightSpawnPoint;
    public float _minSpawnTime = 1f;
    public float _maxSpawnTime = 3f;
    public float _minBetweenTime = 0.3f;
    public float _maxBetweenTime = 0.9f;

    private readonly List<Template> _characterTemplate = new();
    private readonly List<int> pool = new();
    private Transform? _spawnPoint;
    private int _moveDirection;
    private int _charCounter;
    private bool _isOpeningTransition;

    public int CharCounter => _charCounter;

    public int MoveDirection => _moveDirection;

    public IReadOnlyList<Template> CurrentGroup => _characterTemplate;

    protected override void Start() => _isOpeningTransition = false;

    protected override void Update()
    {
        if (_isOpeningTransition) return;
        var loading = LoadingScreenManager.instance;
        if (loading is not null && !loading.IsLoadingDone) return;
        _isOpeningTransition = true;
        SpawnCharacter();
    }

    public void SpawnCharacter() => StartCoroutine(SpawnGroup());

    private IEnumerator SpawnGroup()
    {
        yield return new WaitForSeconds(GetRandomTimeFloat(_minSpawnTime, _maxSpawnTime));
        SetCharacter();
        SetSpawnPoint();
        var spawn = _spawnPoint;
        // The whole group counts from the start, so one that leaves before the last has entered starts nothing.
        _charCounter += _characterTemplate.Count;
        foreach (var template in _characterTemplate.ToArray())
        {
            yield return new WaitForSeconds(GetRandomTimeFloat(_minBetweenTime, _maxBetweenTime));
            var position = spawn?.Position ?? Vector3.Zero;
            var runner = Objects.Instantiate(template, new Vector3(position.X, position.Y, 1f), 0f, _characterContainer);
            var run = runner.GetComponent<MainMenuCharacterRun>() ?? runner.AddComponent<MainMenuCharacterRun>();
            run.SetMovementDirection(_moveDirection);
            run.SetCharacterCostume(template.Name);
            run.Enabled = true;
        }
    }

    /// <summary>
    /// Draws the group: distinct templates in draw order, as many as asked for but never more than there are, so a
    /// short list cannot make the draw loop for ever.
    /// </summary>
    public void SetCharacter()
    {
        _characterTemplate.Clear();
        if (_characterTemplateList.Count == 0) return;
        var random = Runtime.Random;
        int wanted = random.Range(Math.Max(0, _minCharCount - 1), Math.Max(_minCharCount, _maxCharCount)) + 1;
        int count = Math.Min(wanted, _characterTemplateList.Count);
        pool.Clear();
        for (int i = 0; i < _characterTemplateList.Count; i++) pool.Add(i);
        for (int i = 0; i < count; i++)
        {
            int pick = random.Range(i, pool.Count);
            (pool[i], pool[pick]) = (pool[pick], pool[i]);
            _characterTemplate.Add(_characterTemplateList[pool[i]]);
        }
    }

    public void SetSpawnPoint()
    {
        bool left = Runtime.Random.Value < LeftChance;
        _spawnPoint = left ? _leftSpawnPoint : _rightSpawnPoint;
        _moveDirection = left ? 1 : -1;
    }

    public float GetRandomTimeFloat(float min, float max) => Runtime.Random.Range(min, max);

    public void HandleOnCharacterDestroyed()
    {
        _charCounter--;
        if (_charCounter <= 0) SpawnCharacter();
    }
}
