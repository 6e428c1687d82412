// One car: its 3D view, its facts, and its code to paste into the game.
import { getCar, GalleryUnavailable } from './gallery-api.js';
import { creatorName, dislikes, likes, plural, sharedOn, title } from './car-facts.js';
import { readModel, UnreadableCar } from './model-code.js';
import { buildCar, describeCar, loadCatalogue, showCar, webGlAvailable } from './car-scene.js';

const $ = (id) => document.getElementById(id);
const id = carIdOfPage();
const status = document.querySelector('.status');

/** The id in /cars/<id>; an address that cannot be decoded names no car. */
function carIdOfPage() {
  try {
    return decodeURIComponent(location.pathname.split('/').filter(Boolean)[1] ?? '');
  } catch {
    return '';
  }
}

function showPlaceholder(reason) {
  $('car-view').hidden = true;
  $('view-help').hidden = true;
  const box = $('car-placeholder');
  box.hidden = false;
  box.setAttribute('role', 'img');
  box.setAttribute('aria-label', reason);
  box.textContent = reason;
}

/** The stored text exactly as the game reads it: the envelope's JSON, written compactly. */
function codeOf(item) {
  return JSON.stringify(item.DisplayProperties);
}

async function copy(text) {
  try {
    await navigator.clipboard.writeText(text);
    return true;
  } catch {
    // Without the clipboard API (an insecure page, a refused permission) the selected text of the
    // code box is copied instead.
    const box = $('car-code');
    box.closest('details').open = true;
    box.select();
    try {
      return document.execCommand('copy');
    } catch {
      return false;
    }
  }
}

async function draw(item) {
  let model;
  try {
    model = await readModel(item.DisplayProperties);
  } catch (e) {
    showPlaceholder(e instanceof UnreadableCar ? e.reason : 'This car cannot be shown.');
    $('car-parts').textContent = 'unknown';
    return false;
  }
  $('car-parts').textContent = String(model.items.length);
  if (!webGlAvailable()) {
    showPlaceholder('The 3D view needs a browser with WebGL.');
    return true;
  }
  try {
    const catalogue = await loadCatalogue();
    const { car, counts, unknown } = buildCar(model, catalogue);
    const description = describeCar(counts, unknown);
    $('car-view').setAttribute('aria-label', `3D view. ${description}`);
    $('car-parts').textContent = description.replace(/^A car of /, '').replace(/\.$/, '');
    showCar($('car-view'), car, catalogue);
  } catch {
    showPlaceholder('The 3D view could not be started in this browser.');
  }
  return true;
}

async function main() {
  let item;
  try {
    item = id ? await getCar(id) : null;
  } catch (e) {
    $('car-title').textContent = 'The car could not be loaded';
    status.textContent = e instanceof GalleryUnavailable ? e.message : 'Try again shortly.';
    return;
  }
  if (!item) {
    $('car-title').textContent = 'No such car';
    status.textContent = 'This car is not in the gallery. It may have been removed by its creator.';
    return;
  }
  const name = title(item);
  document.title = `${name} – Boltwork gallery`;
  $('car-title').textContent = name;
  $('car-likes').textContent = plural(likes(item), 'like', 'likes');
  $('car-dislikes').textContent = plural(dislikes(item), 'dislike', 'dislikes');
  $('car-date').replaceChildren(sharedOn(item));
  $('car-creator').textContent = creatorName(item);
  document.querySelector('.car-layout').hidden = false;

  const readable = await draw(item);
  const code = codeOf(item);
  $('car-code').value = readable ? code : '';
  const button = $('copy-code');
  button.disabled = !readable;
  if (!readable) $('copy-status').textContent = 'This car cannot be built from its code.';
  button.addEventListener('click', async () => {
    $('copy-status').textContent = (await copy(code))
      ? 'The code is copied. Paste it into the game.'
      : 'The code could not be copied: open "Show the code" and copy it from there.';
  });
}

main();
