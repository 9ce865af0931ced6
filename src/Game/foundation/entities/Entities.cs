using System.Collections;
using AnimalPark.Engine;

public enum EntityGroupType
{
    Default = 0,
    Player = 1,
    Monster = 2,
    Weapon = 3,
    Effect = 4,
    Skill = 5,
    Scene = 6,
    Box = 7,
}

namespace Ostrel
{
    public interface IEntity
    {
        void OnInit();
        void OnShow();
        void OnHide();
        void OnUpdate(float elapseSeconds, float realElapseSeconds);
    }

    public interface IEntityModule
    {
        void AddEntity(EntityGroupType groupId, IEntity entity);
        IEntity? GetEntity(int entityId);
        EntityGroup? GetEntityGroup(EntityGroupType groupType);
    }

    /// <summary>
    /// Sorts entities into typed groups, each on a scene object of its own, and drives their show, update and hide
    /// steps. The group table is shared by every module; nothing in the game creates one.
    /// </summary>
    public class EntityModule : OstrelModule, IEntityModule
    {
        static OrderedDictionary<EntityGroupType, EntityGroup> dicAllEntity = new();

        /// <summary>Serial number of the next entity added; the group files it under this number.</summary>
        internal static int entityIndex = 1;

        // Kept for the framework's shape; nothing assigns it.
        static EntityModule? instance = null;

        bool initEntites;

        public EntityModule() => dicAllEntity = new OrderedDictionary<EntityGroupType, EntityGroup>();

        internal static EntityModule? Instance => instance;

        public void AddEntity(EntityGroupType groupId, IEntity entity)
        {
            if (!dicAllEntity.TryGetValue(groupId, out var group))
            {
                group = new SceneObject(groupId.ToString()).AddComponent<EntityGroup>();
                group.OnInit(groupId);
                dicAllEntity.Add(groupId, group);
            }
            group.AddEntity(entity);
            if (entity is Parlo.Scripts.Entity.Entity component) component.Transform.SetParent(group.Transform);
            entityIndex++;
        }

        public IEntity? GetEntity(int entityId)
        {
            foreach (var group in dicAllEntity.Values)
                if (group.DicEntity.TryGetValue(entityId, out var entity)) return entity;
            return null;
        }

        public EntityGroup? GetEntityGroup(EntityGroupType groupType) =>
            dicAllEntity.TryGetValue(groupType, out var group) ? group : null;

        public override IEnumerator OnInit()
        {
            yield return null;
        }

        /// <summary>The first call initialises and then shows every entity there is; every call updates them all.</summary>
        public override void OnUpdate(float elapseSeconds, float realElapseSeconds)
        {
            if (!initEntites)
            {
                initEntites = true;
                foreach (var entity in AllEntities()) entity.OnInit();
                foreach (var entity in AllEntities()) entity.OnShow();
            }
            foreach (var entity in AllEntities()) entity.OnUpdate(elapseSeconds, realElapseSeconds);
        }

        /// <summary>Hides every entity, destroys the objects of entity components and empties the groups and the table.</summary>
        public override void Shutdown()
        {
            foreach (var entity in AllEntities()) entity.OnHide();
            foreach (var group in dicAllEntity.Values)
            {
                foreach (var entity in group.DicEntity.Values)
                    if (entity is Parlo.Scripts.Entity.Entity component) EngineObject.Destroy(component.SceneObject);
                group.DicEntity.Clear();
            }
            dicAllEntity.Clear();
        }

        // A snapshot, so an entity that adds another while it is stepped cannot break the walk.
        static List<IEntity> AllEntities()
        {
            var all = new List<IEntity>();
            foreach (var group in dicAllEntity.Values) all.AddRange(group.DicEntity.Values);
            return all;
        }
    }
}

/// <summary>One typed group of entities by id; enumerable as its (id, entity) pairs.</summary>
public class EntityGroup : Component, IEnumerable<KeyValuePair<int, Ostrel.IEntity>>
{
    public EntityGroupType groupId;
    public string groupName = "";

    [field: NotCloned]
    public Dictionary<int, Ostrel.IEntity> DicEntity { get; set; } = new();

    public void OnInit(EntityGroupType groupId)
    {
        this.groupId = groupId;
        groupName = groupId.ToString();
        DicEntity = new Dictionary<int, Ostrel.IEntity>();
    }

    /// <summary>Files the entity under the module's serial number, which the module raises right after.</summary>
    public void AddEntity(Ostrel.IEntity? entity)
    {
        // A missing entity would only fail later, in every pass of the module.
        if (entity is null) return;
        DicEntity[Ostrel.EntityModule.entityIndex] = entity;
    }

    public virtual IEnumerator<KeyValuePair<int, Ostrel.IEntity>> GetEnumerator() => DicEntity.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

namespace Parlo.Scripts.Entity
{
    /// <summary>A scene component that is an entity; derived entities fill the steps they need.</summary>
    public class Entity : Component, Ostrel.IEntity
    {
        public virtual void OnUpdate(float elapseSeconds, float realElapseSeconds) { }
        public virtual void OnInit() { }
        public virtual void OnHide() { }
        public virtual void OnShow() { }
    }
}
