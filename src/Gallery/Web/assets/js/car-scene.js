// Draws cars with three.js from the game's own part catalogue (parts.gltf, exported from the game
// by tools/PartExport) under the game's light, which the same file carries: a sun, and an ambient
// light that blends from the ground's colour below to the sky's above. Colours are used as the
// game uses them, untouched by colour management, so a part looks here as it does in the game.
import {
  Box3, Color, ColorManagement, DirectionalLight, Group, HemisphereLight, LinearSRGBColorSpace,
  MeshLambertMaterial, PerspectiveCamera, Scene, Sphere, Vector3, WebGLRenderer, GLTFLoader, OrbitControls,
} from '../vendor/three.bundle.js';

ColorManagement.enabled = false;

// The view the car is first seen from: from behind and to its left, a little above, the side the
// sun lights (the game's own tiles also look at a car from behind).
const VIEW_DIRECTION = new Vector3(-1.5, 0.9, 1.2).normalize();

let catalogue;

const colour = (rgb) => new Color(rgb[0], rgb[1], rgb[2]);

/**
 * The part catalogue: each part's meshes as one group, by item id, with its shown name; and the
 * game's light.
 */
export function loadCatalogue() {
  catalogue ??= new GLTFLoader().loadAsync('/web/parts.gltf').then((gltf) => {
    const parts = new Map();
    for (const node of gltf.scene.children) {
      node.traverse((o) => {
        if (o.isMesh) {
          const source = o.material;
          o.material = new MeshLambertMaterial({
            color: source.color.clone(),
            transparent: source.transparent,
            opacity: source.opacity,
          });
        }
      });
      parts.set(node.name, { node, name: node.userData.displayName || node.name });
    }
    const light = gltf.scene.userData.light;
    return {
      parts,
      light: {
        sunDirection: new Vector3(...light.sunDirection).normalize(),
        sun: colour(light.sunColour),
        sky: colour(light.ambientSky),
        ground: colour(light.ambientGround),
        background: colour(light.background),
      },
    };
  });
  return catalogue;
}

/**
 * The car's parts placed as the game places them (relative to the car's body), with the parts
 * the catalogue does not know left out and counted.
 */
export function buildCar(model, { parts }) {
  const car = new Group();
  const counts = new Map();
  let unknown = 0;
  for (const item of model.items) {
    const part = parts.get(item.itemId);
    if (!part) {
      unknown++;
      continue;
    }
    const copy = part.node.clone();
    const p = item.position ?? { x: 0, y: 0, z: 0 };
    const r = item.rotation ?? { x: 0, y: 0, z: 0, w: 1 };
    copy.position.set(p.x, p.y, -p.z);
    copy.quaternion.set(-r.x, -r.y, r.z, r.w);
    if (copy.quaternion.lengthSq() < 1e-12) copy.quaternion.identity();
    copy.quaternion.normalize();
    car.add(copy);
    counts.set(part.name, (counts.get(part.name) ?? 0) + 1);
  }
  return { car, counts, unknown };
}

/** A sentence for people who cannot see the picture: how many of which parts. */
export function describeCar(counts, unknown) {
  const total = [...counts.values()].reduce((a, b) => a + b, 0);
  const kinds = [...counts.entries()].sort((a, b) => b[1] - a[1]).map(([name, n]) => `${n} × ${name}`);
  let text = `A car of ${total} ${total === 1 ? 'part' : 'parts'}`;
  if (kinds.length) text += `: ${kinds.join(', ')}`;
  if (unknown) text += ` (and ${unknown} of a kind this page does not know)`;
  return text + '.';
}

function lit(car, light) {
  const scene = new Scene();
  scene.add(new HemisphereLight(light.sky, light.ground, Math.PI));
  const sun = new DirectionalLight(light.sun, Math.PI);
  sun.position.copy(light.sunDirection).multiplyScalar(-10);
  scene.add(sun);
  scene.add(car);
  return scene;
}

function frame(camera, car, target) {
  const sphere = new Box3().setFromObject(car).getBoundingSphere(new Sphere());
  const radius = Math.max(sphere.radius, 0.5);
  const distance = radius / Math.sin((camera.fov * Math.PI) / 360) * 1.05;
  target.copy(sphere.center);
  camera.position.copy(sphere.center).addScaledVector(VIEW_DIRECTION, distance);
  camera.near = distance / 50;
  camera.far = distance * 10;
  camera.updateProjectionMatrix();
  return distance;
}

export function webGlAvailable() {
  try {
    const c = document.createElement('canvas');
    return !!(c.getContext('webgl2') || c.getContext('webgl'));
  } catch {
    return false;
  }
}

/**
 * One car on a canvas, turned by dragging (or touch), zoomed by the wheel or a pinch, and from
 * the keyboard while the canvas has focus: arrows turn, + and - zoom, 0 returns to the first view.
 */
export function showCar(canvas, car, { light }) {
  const renderer = new WebGLRenderer({ canvas, antialias: true, preserveDrawingBuffer: true });
  renderer.outputColorSpace = LinearSRGBColorSpace;
  renderer.setPixelRatio(Math.min(window.devicePixelRatio || 1, 2));
  renderer.setClearColor(light.background, 1);
  const scene = lit(car, light);
  const camera = new PerspectiveCamera(35, 1, 0.1, 100);
  const controls = new OrbitControls(camera, canvas);
  controls.enablePan = false;
  const distance = frame(camera, car, controls.target);
  const start = camera.position.clone();
  controls.minDistance = distance * 0.4;
  controls.maxDistance = distance * 3;
  controls.update();

  const draw = () => renderer.render(scene, camera);
  const resize = () => {
    const { clientWidth: w, clientHeight: h } = canvas;
    if (!w || !h) return;
    renderer.setSize(w, h, false);
    camera.aspect = w / h;
    camera.updateProjectionMatrix();
    draw();
  };
  controls.addEventListener('change', draw);
  new ResizeObserver(resize).observe(canvas);
  resize();

  canvas.addEventListener('keydown', (e) => {
    const offset = camera.position.clone().sub(controls.target);
    const step = Math.PI / 16;
    switch (e.key) {
      case 'ArrowLeft': offset.applyAxisAngle(new Vector3(0, 1, 0), -step); break;
      case 'ArrowRight': offset.applyAxisAngle(new Vector3(0, 1, 0), step); break;
      case 'ArrowUp':
      case 'ArrowDown': {
        const side = new Vector3().crossVectors(offset, new Vector3(0, 1, 0)).normalize();
        const turned = offset.clone().applyAxisAngle(side, e.key === 'ArrowUp' ? step : -step);
        if (Math.abs(turned.clone().normalize().y) < 0.98) offset.copy(turned);
        break;
      }
      case '+': case '=': offset.multiplyScalar(0.85); break;
      case '-': case '_': offset.multiplyScalar(1 / 0.85); break;
      case '0': offset.copy(start).sub(controls.target); break;
      default: return;
    }
    e.preventDefault();
    camera.position.copy(controls.target).add(offset);
    controls.update();
    draw();
  });
  return { draw };
}

/** Pictures of cars, one at a time through one hidden renderer, as image addresses. */
export class CarPictures {
  constructor(width, height) {
    this.canvas = document.createElement('canvas');
    this.canvas.width = width;
    this.canvas.height = height;
    this.renderer = new WebGLRenderer({ canvas: this.canvas, antialias: true, preserveDrawingBuffer: true });
    this.renderer.outputColorSpace = LinearSRGBColorSpace;
    this.renderer.setSize(width, height, false);
    this.camera = new PerspectiveCamera(35, width / height, 0.1, 100);
    this.queue = Promise.resolve();
  }

  picture(car, { light }) {
    const job = this.queue.then(() => new Promise((resolve) => {
      this.renderer.setClearColor(light.background, 1);
      const scene = lit(car, light);
      frame(this.camera, car, new Vector3());
      this.camera.lookAt(new Box3().setFromObject(car).getCenter(new Vector3()));
      this.renderer.render(scene, this.camera);
      this.canvas.toBlob((blob) => resolve(blob ? URL.createObjectURL(blob) : null), 'image/png');
    }));
    this.queue = job.catch(() => {});
    return job;
  }
}

