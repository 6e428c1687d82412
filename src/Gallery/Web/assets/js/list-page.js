// The list of shared cars: recent or top rated, a page at a time, each with its picture. The
// server writes the first page into the page itself; this adds the pictures and the further pages.
import { listCars, GalleryUnavailable } from './gallery-api.js';
import { creatorName, dislikes, el, likes, plural, sharedOn, title } from './car-facts.js';
import { readModel, UnreadableCar } from './model-code.js';
import { buildCar, CarPictures, describeCar, loadCatalogue, webGlAvailable } from './car-scene.js';

const PAGE_SIZE = 12;
const order = document.getElementById('cars').dataset.order === 'top' ? 'top' : 'recent';
const list = document.querySelector('.cards');
const status = document.querySelector('.status');
const more = document.querySelector('.more');
let token = null;
let pictures = null;

function placeholder(reason) {
  return el('div', { class: 'placeholder', role: 'img', 'aria-label': reason }, el('span', { text: reason }));
}

/** The car's picture, or the placeholder saying why there is none. */
async function picture(item, figure) {
  try {
    const model = await readModel(item.DisplayProperties);
    if (!pictures) {
      figure.replaceChildren(placeholder('Pictures of cars need a browser with WebGL.'));
      return;
    }
    const catalogue = await loadCatalogue();
    const { car, counts, unknown } = buildCar(model, catalogue);
    // Cards call this concurrently, but CarPictures queues the jobs because they share one canvas.
    const url = await pictures.picture(car, catalogue);
    // A null address means the canvas gave no image; throwing sends it through the same
    // placeholder path as an unreadable car.
    if (!url) throw new UnreadableCar('The picture of this car could not be made.');
    const image = el('img', { src: url, alt: describeCar(counts, unknown), width: '480', height: '300' });
    // Once shown, the picture no longer needs its blob held.
    image.addEventListener('load', () => URL.revokeObjectURL(url), { once: true });
    figure.replaceChildren(image);
  } catch (e) {
    figure.replaceChildren(placeholder(e instanceof UnreadableCar ? e.reason : 'This car cannot be shown.'));
    figure.closest('li')?.classList.add('unreadable');
  }
}

function card(item) {
  const figure = el('div', { class: 'picture' }, placeholder('Drawing the car…'));
  const link = el('a', { href: `/cars/${encodeURIComponent(item.Id)}`, class: 'card-link' }, el('bdi', { text: title(item) }));
  const entry = el('li', { class: 'card', 'data-id': item.Id },
    figure,
    el('h3', {}, link),
    el('p', { class: 'by' }, `by ${creatorName(item)}, `, sharedOn(item)),
    el('p', { class: 'votes' },
      el('span', { class: 'likes' }, el('span', { 'aria-hidden': 'true', text: '▲ ' }), plural(likes(item), 'like', 'likes')),
      el('span', { class: 'dislikes' }, el('span', { 'aria-hidden': 'true', text: '▼ ' }), plural(dislikes(item), 'dislike', 'dislikes'))));
  picture(item, figure);
  return entry;
}

async function loadPage() {
  // Hidden while a request runs, so a second click cannot ask for the same token and append its
  // cars twice.
  more.hidden = true;
  status.textContent = 'Loading cars…';
  try {
    const page = await listCars(order, token, PAGE_SIZE);
    // The count before appending is also the index of the first new card: with 12 cards shown,
    // that is children[12]. It is 0 on the first load, which leaves the focus alone.
    const first = list.children.length;
    for (const item of page.Items) list.append(card(item));
    token = page.ContinuationToken;
    more.textContent = 'Show more cars';
    more.hidden = !token;
    status.textContent = list.children.length === 0 ? 'No cars have been shared yet.' : '';
    // Keyboard users who asked for more continue at the first new car.
    if (first > 0 && list.children[first]) list.children[first].querySelector('a').focus();
  } catch (e) {
    status.textContent = e instanceof GalleryUnavailable ? e.message : 'The cars could not be shown.';
    // The same page is asked for again.
    more.textContent = 'Try again';
    more.hidden = false;
    return;
  }
}

if (webGlAvailable()) {
  try {
    pictures = new CarPictures(480, 300);
  } catch {
    pictures = null;
  }
}
/** The page the server wrote: its cards get their pictures, and the next page its button. */
function startFromPage() {
  const page = JSON.parse(document.getElementById('page-data').textContent);
  for (const item of page.Items) {
    const figure = list.querySelector(`.card[data-id="${CSS.escape(item.Id)}"] .picture`);
    if (!figure) continue;
    figure.replaceChildren(placeholder('Drawing the car…'));
    picture(item, figure);
  }
  token = page.ContinuationToken;
  more.hidden = !token;
}

more.addEventListener('click', loadPage);
startFromPage();
